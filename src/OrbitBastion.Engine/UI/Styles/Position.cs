namespace OrbitBastion.Engine.UI;

/// <summary>In the flow of its parent, or placed by its offsets inside the parent's padding box.</summary>
public enum Position
{
    Relative,
    Absolute,
}
