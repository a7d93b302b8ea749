namespace OrbitBastion.Engine.UI;

/// <summary>The unit of a <see cref="Length"/>.</summary>
public enum LengthUnit
{
    Auto,
    Pixel,
    Percent,
}
