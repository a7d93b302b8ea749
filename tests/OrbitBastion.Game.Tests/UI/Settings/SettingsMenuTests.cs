/*
 * Checks the settings menu, the question before leaving a battle, and the choice of window mode.
 * Each test opens one behaviour on the pause header's layout in a battle scene that has no
 * episode, then taps or presses keys as a player would. The engine's time scale tells whether the
 * game stands still: 0 while a dialog is open, 1 once it is closed. The display tests also switch
 * the window from outside, to see whether the menu keeps up.
 */
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Settings;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Settings;

public sealed class SettingsMenuTests
{
    private const string Layout = "UIToolkit/PauseHeader";

    /// <summary>
    /// The key is held for one frame and released in the next, so two calls in a row count as two
    /// presses.
    /// </summary>
    private static void PressBack(ScreenHost screens)
    {
        screens.Host.Engine.Input.PressKey(Key.Escape);
        screens.Host.Frames(1);
        screens.Host.Engine.Input.ReleaseKey(Key.Escape);
        screens.Host.Frames(1);
    }

    [Fact]
    public void The_settings_menu_pauses_the_game_switches_the_music_and_resumes_on_continue_or_the_back_key()
    {
        using var screens = new ScreenHost(inBattle: true);
        // Deliberately not 1, so the check after closing can tell that the speed was set to normal
        // and not merely put back to its earlier value.
        screens.Host.Engine.Time.TimeScale = 1.5f;
        SettingsMenuBehaviour settings = screens.Open<SettingsMenuBehaviour>(Layout);

        screens.Host.Tap("menu-button");
        Assert.Equal(0f, screens.Host.Engine.Time.TimeScale);
        Assert.False(screens.Host.IsShown("menu__account-switch"));
        // The music state is static and may be left over from another test, so the test compares
        // with the value found here instead of assuming on or off.
        bool musicBefore = AudioService.VolumeState;
        screens.Host.Tap("menu__music-switch");
        Assert.Equal(!musicBefore, AudioService.VolumeState);
        // The class has to name the new state: if the music was on before the tap, the switch now
        // carries the off class.
        Assert.Contains(musicBefore ? SettingsMenuBehaviour.MusicOffClass : SettingsMenuBehaviour.MusicOnClass, screens.Host.Find("menu__music-switch").GetClasses());

        screens.Host.Tap("menu__close-button");
        Assert.False(settings.Display);
        Assert.Equal(1f, screens.Host.Engine.Time.TimeScale); // no battle episode: normal speed
        Assert.False(screens.Host.IsShown("menu__music-switch"));

        screens.Host.Tap("menu-button");
        PressBack(screens);
        Assert.False(BlankModal.DisplayedNow);
        Assert.False(settings.Display);
        Assert.Equal(1f, screens.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_back_key_in_a_battle_asks_before_leaving_and_cancel_resumes()
    {
        using var screens = new ScreenHost(inBattle: true);
        ExitWindowBehaviour exit = screens.Open<ExitWindowBehaviour>(Layout);

        PressBack(screens);
        Assert.True(exit.Display);
        Assert.Equal(0f, screens.Host.Engine.Time.TimeScale);
        Assert.Equal(Game.I18N.Locale.__("exit_window_menu"), screens.Text("", "confirm-dialog-title-label"));

        // The row holds the leaving button first and the cancel button second, and the test picks
        // them by that order.
        var cancel = screens.Host.Find("", "confirm-dialog-buttons-row").Children[1];
        screens.Host.Tap(cancel);
        Assert.False(exit.Display);
        Assert.Equal(1f, screens.Host.Engine.Time.TimeScale);

        // Cancelling closed the question, so the back key has to raise it anew before leaving can
        // be chosen.
        PressBack(screens);
        screens.Host.Tap(screens.Host.Find("", "confirm-dialog-buttons-row").Children[0]);
        // The change of scene needs frames to take place before the active scene is read.
        screens.Host.Frames(2);
        Assert.Equal((int)SceneCodes.Menu, screens.Host.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_display_choices_switch_the_window_mark_the_mode_and_follow_a_switch_made_elsewhere()
    {
        using var screens = new ScreenHost(inBattle: true);
        // The cast gives the test the window itself, both to read the mode that the buttons set
        // and to change it behind the menu's back.
        var display = (HeadlessWindowDisplay)screens.Host.Platform.Display!;
        screens.Open<SettingsMenuBehaviour>(Layout);
        screens.Host.Tap("menu-button");
        Assert.Equal([DisplaySettingsSection.WindowedButtonName], Selected(screens));

        screens.Host.Tap(DisplaySettingsSection.FullscreenButtonName);
        Assert.Equal(WindowMode.Fullscreen, display.Mode);
        Assert.Equal([DisplaySettingsSection.FullscreenButtonName], Selected(screens));
        screens.Host.Tap(DisplaySettingsSection.BorderlessButtonName);
        Assert.Equal(WindowMode.Borderless, display.Mode);
        Assert.Equal([DisplaySettingsSection.BorderlessButtonName], Selected(screens));

        // Closed, the settings no longer follow the window; opened again, they show where it is now.
        screens.Host.Tap("menu__close-button");
        display.SetMode(WindowMode.Fullscreen);
        screens.Host.Tap("menu-button");
        Assert.Equal([DisplaySettingsSection.FullscreenButtonName], Selected(screens));
        display.SetMode(WindowMode.Windowed);
        // With the menu open, one frame is enough for the mark to follow a switch made outside it.
        screens.Host.Frames(1);
        Assert.Equal([DisplaySettingsSection.WindowedButtonName], Selected(screens));
        // The game still stands still behind the settings.
        Assert.Equal(0f, screens.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Without_a_window_the_settings_show_no_display_choices()
    {
        using var screens = new ScreenHost(inBattle: true);
        // The window is taken away before the behaviour is opened, so the menu never meets one.
        screens.Host.Platform.Display = null;
        screens.Open<SettingsMenuBehaviour>(Layout);

        screens.Host.Tap("menu-button");

        // Shows that the menu did open, otherwise the missing section would prove nothing.
        Assert.True(screens.Host.IsShown("menu__music-switch"));
        Assert.False(screens.Host.IsShown(DisplaySettingsSection.SectionName));
    }

    /// <summary>
    /// Returns the name of every marked element in the section, so comparing with a list of one
    /// also proves that the former choice lost its mark.
    /// </summary>
    private static string[] Selected(ScreenHost screens) =>
        [.. screens.Host.Find(DisplaySettingsSection.SectionName).Query(className: DisplaySettingsSection.SelectedClass).Select(e => e.Name ?? string.Empty)];
}
