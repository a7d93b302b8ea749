using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Game.Presentation;

/// <summary>The seven backdrop colours, parsed.</summary>
public sealed class ColorScheme
{
    public Color Abyss { get; private set; }

    public Color Nebula { get; private set; }

    public Color DistantStars { get; private set; }

    public Color StarsFirstStart { get; private set; }

    public Color StarsFirstEnd { get; private set; }

    public Color StarsSecondStart { get; private set; }

    public Color StarsSecondEnd { get; private set; }

    /// <summary>Takes every colour of <paramref name="config"/>; one that does not parse becomes transparent black.</summary>
    public void SetConfig(ColorSchemeConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Abyss = Parse(config.Abyss);
        Nebula = Parse(config.Nebula);
        DistantStars = Parse(config.DistantStars);
        StarsFirstStart = Parse(config.StarsFirstStart);
        StarsFirstEnd = Parse(config.StarsFirstEnd);
        StarsSecondStart = Parse(config.StarsSecondStart);
        StarsSecondEnd = Parse(config.StarsSecondEnd);
    }

    private static Color Parse(string text)
    {
        // A colour the scheme cannot read stays clear rather than stopping the backdrop.
        return Color.TryParseHtmlString(text, out Color color) ? color : Color.Clear;
    }
}
