namespace OrbitBastion.Engine.Rendering;

/// <summary>A value drawn uniformly between <paramref name="Min"/> and <paramref name="Max"/> (both possible).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>Always <paramref name="value"/>.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);
}
