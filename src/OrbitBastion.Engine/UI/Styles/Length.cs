namespace OrbitBastion.Engine.UI;

/// <summary>A size or offset: automatic, pixels or a percentage of the containing size.</summary>
public readonly record struct Length(float Value, LengthUnit Unit)
{
    public static Length Auto => new(0f, LengthUnit.Auto);

    public bool IsAuto => Unit == LengthUnit.Auto;

    public static Length Px(float value) => new(value, LengthUnit.Pixel);

    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public static implicit operator Length(float pixels) => Px(pixels);

    /// <summary>The length in pixels against <paramref name="basis"/>; NaN when automatic or when a percentage has no basis.</summary>
    public float Resolve(float basis) => Unit switch
    {
        LengthUnit.Pixel => Value,
        LengthUnit.Percent => float.IsNaN(basis) ? float.NaN : basis * Value / 100f,
        _ => float.NaN,
    };
}
