namespace OrbitBastion.Engine.UI;

/// <summary>Vertical placement of a text block in the content box.</summary>
public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
