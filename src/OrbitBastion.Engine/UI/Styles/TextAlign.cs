namespace OrbitBastion.Engine.UI;

/// <summary>Horizontal placement of text lines in the content box.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
