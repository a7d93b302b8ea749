namespace OrbitBastion.Engine.UI;

/// <summary>Whether children are clipped to the element's padding box.</summary>
public enum Overflow
{
    Visible,
    Hidden,
}
