namespace OrbitBastion.Engine.UI;

/// <summary>
/// A measurer without fonts: every character is half the font size wide (ideographs and Hangul a whole
/// one) and lines are 1.25 font sizes apart. Headless runs and tests use it so that sizes are exact.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public const float LineHeightFactor = 1.25f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float units = 0f;
        foreach (char c in text)
        {
            units += TextLayout.IsWideCharacter(c) ? 1f : 0.5f;
        }

        return units * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
