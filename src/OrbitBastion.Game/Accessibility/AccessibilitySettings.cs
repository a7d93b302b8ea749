using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Storage;

namespace OrbitBastion.Game.Accessibility;

/// <summary>
/// The player's accessibility choices: the colour-blind-safe battle palette, the interface size and
/// reduced motion. Kept as preferences and put into effect the moment they change.
/// </summary>
public sealed class AccessibilitySettings
{
    public const string ColorBlindPaletteKey = "ColorBlindPalette";
    public const string UiScalePercentKey = "UiScalePercent";
    public const string ReducedMotionKey = "ReducedMotion";

    public const int MinUiScalePercent = 80;
    public const int MaxUiScalePercent = 150;
    public const int DefaultUiScalePercent = 100;
    public const int UiScaleStepPercent = 10;

    /// <summary>The share of particles that still fly with reduced motion.</summary>
    public const float ReducedParticleDensity = 0.3f;

    private readonly GameEngine _engine;
    private readonly PreferenceStore _preferences;

    public AccessibilitySettings(GameEngine engine)
    {
        _engine = engine;
        _preferences = engine.Preferences;
        ColorBlindPalette = _preferences.GetInt(ColorBlindPaletteKey, 0) != 0;
        ReducedMotion = _preferences.GetInt(ReducedMotionKey, 0) != 0;
        UiScalePercent = SnapScale(_preferences.GetInt(UiScalePercentKey, DefaultUiScalePercent));
        Apply();
    }

    /// <summary>Raised after any of the three changed and took effect.</summary>
    public event Action? Changed;

    public bool ColorBlindPalette { get; private set; }

    public bool ReducedMotion { get; private set; }

    /// <summary>The interface size in percent, 80 to 150 in steps of 10.</summary>
    public int UiScalePercent { get; private set; }

    /// <summary>The colours the battle is drawn in now.</summary>
    public BattlePalette Palette => ColorBlindPalette ? BattlePalette.ColorBlindSafe : BattlePalette.Default;

    public void SetColorBlindPalette(bool on)
    {
        if (on == ColorBlindPalette)
        {
            return;
        }

        ColorBlindPalette = on;
        _preferences.SetInt(ColorBlindPaletteKey, on ? 1 : 0);
        Commit();
    }

    public void SetReducedMotion(bool on)
    {
        if (on == ReducedMotion)
        {
            return;
        }

        ReducedMotion = on;
        _preferences.SetInt(ReducedMotionKey, on ? 1 : 0);
        Commit();
    }

    /// <summary>Sets the interface size; a value off the scale is brought to its nearest step.</summary>
    public void SetUiScalePercent(int percent)
    {
        int snapped = SnapScale(percent);
        if (snapped == UiScalePercent)
        {
            return;
        }

        UiScalePercent = snapped;
        _preferences.SetInt(UiScalePercentKey, snapped);
        Commit();
    }

    /// <summary>One step larger (+1) or smaller (−1), stopping at the ends.</summary>
    public void StepUiScale(int direction) => SetUiScalePercent(UiScalePercent + Math.Sign(direction) * UiScaleStepPercent);

    private static int SnapScale(int percent)
    {
        int clamped = Math.Clamp(percent, MinUiScalePercent, MaxUiScalePercent);
        int steps = (int)MathF.Round((clamped - MinUiScalePercent) / (float)UiScaleStepPercent, MidpointRounding.AwayFromZero);
        return MinUiScalePercent + steps * UiScaleStepPercent;
    }

    private void Commit()
    {
        // Written at once: a choice made just before a crash or a closed window is still there next time.
        _preferences.Save();
        Apply();
        Changed?.Invoke();
    }

    private void Apply()
    {
        _engine.UI.UserScale = UiScalePercent / 100f;
        _engine.Rendering.ParticleDensity = ReducedMotion ? ReducedParticleDensity : 1f;
    }
}
