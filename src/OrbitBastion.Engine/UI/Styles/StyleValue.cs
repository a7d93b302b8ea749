using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>A parsed value of one style property; which member counts depends on the property.</summary>
public readonly struct StyleValue
{
    public float Number { get; init; }

    public Length Length { get; init; }

    public UiColor Color { get; init; }

    public int Keyword { get; init; }

    public string? Text { get; init; }

    public Translate Translate { get; init; }

    public Vector2 Pair { get; init; }

    /// <summary>Lists: transition properties (texts) and durations, delays or curves (numbers).</summary>
    public string[]? Names { get; init; }

    public float[]? Numbers { get; init; }

    /// <summary>True when every member holds the same value (lists by reference).</summary>
    internal bool SameAs(in StyleValue other) =>
        Number.Equals(other.Number) && Length == other.Length && Color == other.Color && Keyword == other.Keyword
        && string.Equals(Text, other.Text, StringComparison.Ordinal) && Translate == other.Translate && Pair.Equals(other.Pair)
        && ReferenceEquals(Names, other.Names) && ReferenceEquals(Numbers, other.Numbers);
}
