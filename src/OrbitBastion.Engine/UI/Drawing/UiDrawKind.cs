namespace OrbitBastion.Engine.UI;

/// <summary>What one draw command draws.</summary>
public enum UiDrawKind
{
    /// <summary>A filled box with rounded corners.</summary>
    Background,

    /// <summary>The border ring of a box.</summary>
    Border,

    /// <summary>An image (texture by resource path) in a box, with a source rectangle.</summary>
    Image,

    /// <summary>One line of text.</summary>
    Text,

    /// <summary>Triangles an element built itself.</summary>
    Mesh,

    /// <summary>Start clipping to a rectangle in panel coordinates (inside any clip already active).</summary>
    PushClip,

    /// <summary>End the innermost clip.</summary>
    PopClip,
}
