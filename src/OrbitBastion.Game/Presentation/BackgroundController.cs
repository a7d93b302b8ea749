using System.Numerics;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Presentation;

/// <summary>
/// Builds the drifting space backdrop behind the menu and every battle, and removes it when a battle
/// ends. A static facade over the <see cref="SpaceBackground"/> of the running game.
/// </summary>
public static class BackgroundController
{
    /// <summary>The drift of one backdrop: one direction for all layers, a speed for each.</summary>
    /// <param name="Angle">Direction in whole degrees.</param>
    /// <param name="Nebula">Turn speed of the clouds, degrees per second.</param>
    /// <param name="DistantStars">Turn speed of the distant stars.</param>
    /// <param name="NearStars1">Turn speed of the first near-star layer.</param>
    /// <param name="NearStars2">Turn speed of the second near-star layer.</param>
    public readonly record struct Speed(int Angle, float Nebula, float DistantStars, float NearStars1, float NearStars2);

    /// <summary>The built-in schemes, any of which can become the default.</summary>
    public static IReadOnlyList<ColorSchemeConfig> ColorSchemeConfigs { get; } =
    [
        Scheme("#19122B", "#3B1D4F", "#584A7B", "#F0FF3E", "#FFFFFF", "#E70AF2", "#FFFFFF"),
        Scheme("#131222", "#251337", "#706CB5", "#F5CAB7", "#BA372A", "#FFFFFF", "#009BFF"),
        Scheme("#0D0101", "#431805", "#5A3A2D", "#FF0000", "#9ED0FF", "#FFFFFF", "#24FF00"),
        Scheme("#000705", "#002B2E", "#2F6B59", "#65FF3E", "#ADFF00", "#FF3B33", "#AAEAD7"),
        Scheme("#130016", "#25002B", "#673270", "#DD00FF", "#FFFFFF", "#009BFF", "#E70AF2"),
        Scheme("#0F0B20", "#0C0331", "#221D5A", "#FF938C", "#63ABFF", "#0A4BF2", "#00FFD1"),
        Scheme("#15102B", "#144053", "#4C407E", "#FF4A3E", "#0075FF", "#009BFF", "#E70AF2"),
    ];

    /// <summary>The scheme used when a caller gives none; chosen once per run.</summary>
    public static ColorScheme DefaultColorScheme => App.State.Background.DefaultColorScheme;

    /// <summary>Builds a new backdrop, in <paramref name="colorSchemeConfig"/>'s colours when given (they then stay the default).</summary>
    public static void Init(ColorSchemeConfig? colorSchemeConfig) => App.State.Background.Init(colorSchemeConfig);

    /// <summary>Destroys the backdrop built last.</summary>
    public static void DestroyCurrentBackground() => App.State.Background.DestroyCurrentBackground();

    /// <summary>The turn vector of a layer drifting towards <paramref name="angle"/> degrees at <paramref name="speed"/>.</summary>
    public static Vector3 CreateSpeed(int angle, float speed)
    {
        float radians = angle * MathF.PI / 180f;
        return new Vector3(speed * MathF.Sin(radians), speed * MathF.Cos(radians), 0f);
    }

    private static ColorSchemeConfig Scheme(string abyss, string nebula, string distantStars, string firstStart, string firstEnd, string secondStart, string secondEnd) =>
        new()
        {
            Abyss = abyss,
            Nebula = nebula,
            DistantStars = distantStars,
            StarsFirstStart = firstStart,
            StarsFirstEnd = firstEnd,
            StarsSecondStart = secondStart,
            StarsSecondEnd = secondEnd,
        };
}
