namespace OrbitBastion.Engine.UI;

/// <summary>Sizes of text in the fonts the host draws with; the host implements it, tests use a fixed one.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> on one line at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>The distance between two baselines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
