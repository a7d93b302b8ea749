namespace OrbitBastion.Engine.UI;

/// <summary>A hidden element keeps its place in the layout but draws nothing and is not picked.</summary>
public enum Visibility
{
    Visible,
    Hidden,
}
