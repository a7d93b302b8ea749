using OrbitBastion.Engine.Platform;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>
/// The settings' display choices: a windowed, a fullscreen and a borderless window, the current one marked.
/// A mode changed by its key while the settings are open is marked too. Hidden where there is no window.
/// </summary>
public sealed class DisplaySettingsSection
{
    public const string SectionName = "settings-display";
    public const string WindowedButtonName = "settings-display-windowed";
    public const string FullscreenButtonName = "settings-display-fullscreen";
    public const string BorderlessButtonName = "settings-display-borderless";
    public const string SelectedClass = "settings__choice--selected";

    private readonly IWindowDisplay? _display;
    private readonly VisualElement _section;
    private readonly (WindowMode Mode, Button Button)[] _choices;

    public DisplaySettingsSection(VisualElement settings, IWindowDisplay? display)
    {
        _display = display;
        _section = settings.Q(SectionName);
        _choices =
        [
            (WindowMode.Windowed, settings.Q<Button>(WindowedButtonName)),
            (WindowMode.Fullscreen, settings.Q<Button>(FullscreenButtonName)),
            (WindowMode.Borderless, settings.Q<Button>(BorderlessButtonName)),
        ];
        _section.EnableInClassList(UIBehaviour.DisplayNoneClass, display is null);
        if (display is null)
        {
            return;
        }

        foreach ((WindowMode mode, Button button) in _choices)
        {
            button.Clicked += () => display.SetMode(mode);
        }

        // Only while the settings are on screen: a closed menu must not hold on to the window.
        _section.RegisterCallback<AttachToPanelEvent>(_ => Follow(true));
        _section.RegisterCallback<DetachFromPanelEvent>(_ => Follow(false));
        Mark(display.Mode);
    }

    private void Follow(bool shown)
    {
        _display!.ModeChanged -= Mark;
        if (shown)
        {
            _display.ModeChanged += Mark;
            Mark(_display.Mode);
        }
    }

    private void Mark(WindowMode current)
    {
        foreach ((WindowMode mode, Button button) in _choices)
        {
            button.EnableInClassList(SelectedClass, mode == current);
        }
    }
}
