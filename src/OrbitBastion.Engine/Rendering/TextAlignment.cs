namespace OrbitBastion.Engine.Rendering;

/// <summary>Where a text stands relative to its object's position, horizontally.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
