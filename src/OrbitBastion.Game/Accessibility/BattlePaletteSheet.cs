/*
 * Turns the six bar colours of a palette into CSS text, one rule per bar part or state, and parses
 * that text into a style sheet. Build lists the rules, Rule writes each one, and Byte converts a
 * colour channel to the number Rule prints in hexadecimal.
 */
using System.Globalization;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.UI.Battle;

namespace OrbitBastion.Game.Accessibility;

/// <summary>The battle screen's bar colours of a palette, as a style sheet laid over the screen's own.</summary>
public static class BattlePaletteSheet
{
    public const string WaveBarClass = "wave-progress";
    public const string HealthBarClass = "defender-health-bar";

    public static StyleSheet Build(BattlePalette palette)
    {
        // The waiting and boss rules name one more class than the plain progress rule and come
        // after it, so by CSS precedence they win while the bar carries that state class.
        string css =
            Rule($".{WaveBarClass} .{ProgressBar.BackgroundClassName}", palette.WaveTrack)
            + Rule($".{WaveBarClass} .{ProgressBar.ProgressClassName}", palette.WaveProgress)
            + Rule($".{WaveBarClass}.{GameSceneUIBehaviour.WaitingClass} .{ProgressBar.ProgressClassName}", palette.WaveWaiting)
            + Rule($".{WaveBarClass}.{GameSceneUIBehaviour.BossHealthPercentageClass} .{ProgressBar.ProgressClassName}", palette.BossHealth)
            + Rule($".{HealthBarClass} .{ProgressBar.BackgroundClassName}", palette.HealthBarTrack)
            + Rule($".{HealthBarClass} .{ProgressBar.ProgressClassName}", palette.HealthBar);
        return StyleSheet.Parse(css, "battle palette");
    }

    private static string Rule(string selector, Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{selector} {{ background-color: #{Byte(color.R):X2}{Byte(color.G):X2}{Byte(color.B):X2}; }}\n");

    /// <summary>
    /// Rounds because a bare cast truncates: 0x3D is stored as 61/255, and a product just under 61
    /// would otherwise print as 3C.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
