/*
 * Connects the accessibility controls of a settings layout to the shared AccessibilitySettings.
 * Presses only write to the settings; Show alone draws, reading the values back from them. It runs
 * once from the constructor and then on each Changed event between Attach and Detach, so without
 * Attach the controls would keep their first look.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>
/// The accessibility rows of the settings: the colour-blind palette and reduced motion switches and the
/// interface size stepper. Each press takes effect at once and is kept.
/// </summary>
public sealed class AccessibilitySection
{
    public const string ColorBlindSwitchName = "menu__color-blind-switch";
    public const string ReducedMotionSwitchName = "menu__reduced-motion-switch";
    public const string UiScaleDownName = "menu__ui-scale-down";
    public const string UiScaleUpName = "menu__ui-scale-up";
    public const string UiScaleValueName = "menu__ui-scale-value";
    public const string ToggleOnClass = "toggle-on";
    public const string ToggleOffClass = "toggle-off";
    public const string UiScaleKey = "settings_ui_scale";

    private readonly AccessibilitySettings _settings;
    private readonly Button _colorBlind;
    private readonly Button _reducedMotion;
    private readonly Button _scaleDown;
    private readonly Button _scaleUp;
    private readonly Label _scaleValue;

    public AccessibilitySection(VisualElement settingsLayout, AccessibilitySettings settings)
    {
        _settings = settings;
        _colorBlind = settingsLayout.Q<Button>(ColorBlindSwitchName);
        _reducedMotion = settingsLayout.Q<Button>(ReducedMotionSwitchName);
        _scaleDown = settingsLayout.Q<Button>(UiScaleDownName);
        _scaleUp = settingsLayout.Q<Button>(UiScaleUpName);
        _scaleValue = settingsLayout.Q<Label>(UiScaleValueName);
        // The current value is read at the press, not when the handler is made, so a change made
        // elsewhere is respected: true at that moment asks for false.
        _colorBlind.Clicked += () => _settings.SetColorBlindPalette(!_settings.ColorBlindPalette);
        _reducedMotion.Clicked += () => _settings.SetReducedMotion(!_settings.ReducedMotion);
        _scaleDown.Clicked += () => _settings.StepUiScale(-1);
        _scaleUp.Clicked += () => _settings.StepUiScale(1);
        Show();
    }

    /// <summary>Listens for changes made elsewhere (another settings modal, a test) while the menu lives.</summary>
    public void Attach() => _settings.Changed += Show;

    /// <summary>
    /// Needed when the menu goes away: the settings' event would otherwise keep this section
    /// referenced and redrawing.
    /// </summary>
    public void Detach() => _settings.Changed -= Show;

    private void Show()
    {
        SetToggle(_colorBlind, _settings.ColorBlindPalette);
        SetToggle(_reducedMotion, _settings.ReducedMotion);
        int percent = _settings.UiScalePercent;
        _scaleValue.Text = Locale.__(UiScaleKey, percent.ToString(CultureInfo.InvariantCulture));
        // Both comparisons are strict, so exactly at the minimum only the down button is disabled,
        // and exactly at the maximum only the up button.
        _scaleDown.SetEnabled(percent > AccessibilitySettings.MinUiScalePercent);
        _scaleUp.SetEnabled(percent < AccessibilitySettings.MaxUiScalePercent);
    }

    /// <summary>
    /// Sets both classes on each call, so a button carries exactly one of them.
    /// </summary>
    private static void SetToggle(Button button, bool on)
    {
        button.EnableInClassList(ToggleOnClass, on);
        button.EnableInClassList(ToggleOffClass, !on);
    }
}
