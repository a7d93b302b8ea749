/*
 * Sends key events through WindowInput into a headless game and checks what the display shortcuts
 * make of them. One test opens the settings over the menu, plays a scripted row of keys and
 * compares the final mode, the number of switches and the marked button. The other uses a bare
 * host with a listening component, to show which presses go to the toggle callback and which reach
 * the game. In both, keys are sent first and input.Frame() then runs the frame in which components
 * can see them.
 */
using OrbitBastion.Desktop.Input;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.UI.Settings;
using OrbitBastion.TestKit;
using GameKey = OrbitBastion.Engine.Input.Key;

namespace OrbitBastion.Desktop.Tests.Input;

/// <summary>F11 and Alt+Enter through the window's own input path, with the game's settings open over the menu.</summary>
[Collection(GameStaticsUsers.Name)]
public sealed class DisplayKeyTests
{
    private const ushort LeftAlt = DisplayShortcuts.LeftAlt;
    private const ushort RightAlt = DisplayShortcuts.RightAlt;

    // Keys pressed and released in order ("F11", "alt+enter", "ralt+kpenter", "enter", "F11 held" for a
    // press with two repeats); "|" runs a frame. Then the mode the window is in and how many switches it made.
    [Theory]
    [InlineData("F11", WindowMode.Fullscreen, 1)]
    [InlineData("F11 | F11", WindowMode.Windowed, 2)]
    [InlineData("F11, F11", WindowMode.Windowed, 2)]
    [InlineData("alt+enter", WindowMode.Borderless, 1)]
    [InlineData("alt+enter | alt+enter", WindowMode.Windowed, 2)]
    [InlineData("ralt+kpenter", WindowMode.Borderless, 1)]
    [InlineData("F11 | alt+enter", WindowMode.Borderless, 2)]
    [InlineData("F11 held", WindowMode.Fullscreen, 1)]
    [InlineData("enter", WindowMode.Windowed, 0)]
    public void The_display_keys_switch_the_window_and_the_settings_mark_its_mode(string steps, WindowMode expected, int switches)
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        var display = (HeadlessWindowDisplay)game.Host.Platform.Display!;
        int changes = 0;
        // The count catches what the final mode hides: "F11, F11" ends windowed, just as two
        // ignored presses would, and only the 2 tells them apart.
        display.ModeChanged += _ => changes++;
        // The toggle starts from the mode the display is in now: the key of the current mode goes
        // back to windowed, another key goes straight to its own mode. "F11 | alt+enter" thus runs
        // windowed, fullscreen, borderless in 2 switches.
        using var input = new WindowInput(game.Host, mode => display.SetMode(DisplayShortcuts.Toggle(display.Mode, mode)));
        // The menu is laid out again for the window's play area before it is clicked.
        game.Host.Frames(2);
        input.QuickClick(game.Host.TryFindDisplayed<Button>("menu-button")!);
        input.Frame();
        // The settings must be open before the keys are sent, since the marked button is looked up
        // in this section at the end.
        Assert.True(game.Host.IsShown(DisplaySettingsSection.SectionName));

        foreach (string frame in steps.Split('|'))
        {
            // Keys parted by commas all arrive before the one frame below. Trimming here also
            // removes the spaces left around "|".
            foreach (string key in frame.Split(',', StringSplitOptions.TrimEntries))
            {
                Press(input, key);
            }

            input.Frame();
        }

        Assert.Equal((expected, switches), (display.Mode, changes));
        string selected = expected switch
        {
            WindowMode.Fullscreen => DisplaySettingsSection.FullscreenButtonName,
            WindowMode.Borderless => DisplaySettingsSection.BorderlessButtonName,
            _ => DisplaySettingsSection.WindowedButtonName,
        };
        // The whole list of marked buttons is compared, so a mark left behind on the former mode's
        // button fails as well.
        Assert.Equal([selected], game.Host.Find(DisplaySettingsSection.SectionName).Query(className: DisplaySettingsSection.SelectedClass).Select(e => e.Name));
    }

    [Fact]
    public void Alt_and_enter_switch_the_window_without_pressing_enter_in_the_game_and_enter_alone_does()
    {
        using var host = new HeadlessHost();
        int toggles = 0;
        using var input = new WindowInput(host, _ => toggles++);
        bool enterSeen = false;
        host.Engine.CreateObject("listener").AddComponent<EnterListener>(l => l.Pressed = () => enterSeen = true);

        // Alt+Enter has to come first: enterSeen is never reset, so a plain Enter before it would
        // hide whether this press leaked into the game.
        input.Key(DisplayShortcuts.EnterKeyCode, down: true, modifiers: LeftAlt);
        input.Key(DisplayShortcuts.EnterKeyCode, down: false, modifiers: LeftAlt);
        input.Frame();
        Assert.Equal((1, false), (toggles, enterSeen));

        input.Key(DisplayShortcuts.EnterKeyCode, down: true);
        input.Key(DisplayShortcuts.EnterKeyCode, down: false);
        input.Frame();
        // The toggle count staying at 1 shows that Enter without Alt does not switch the window.
        Assert.Equal((1, true), (toggles, enterSeen));
    }

    /// <summary>
    /// The " held" ending is cut off for the lookup and only adds two repeat events between down
    /// and up, so "F11 held" must still switch once. An unknown name throws, so a mistyped step
    /// fails its case.
    /// </summary>
    private static void Press(WindowInput input, string key)
    {
        (int code, ushort modifiers) = key.Replace(" held", string.Empty, StringComparison.Ordinal) switch
        {
            "F11" => (DisplayShortcuts.F11KeyCode, (ushort)0),
            "alt+enter" => (DisplayShortcuts.EnterKeyCode, LeftAlt),
            "ralt+kpenter" => (DisplayShortcuts.KeypadEnterKeyCode, RightAlt),
            "enter" => (DisplayShortcuts.EnterKeyCode, (ushort)0),
            _ => throw new ArgumentException(key),
        };
        input.Key(code, down: true, modifiers: modifiers);
        if (key.EndsWith(" held", StringComparison.Ordinal))
        {
            input.Key(code, down: true, repeat: true, modifiers: modifiers);
            input.Key(code, down: true, repeat: true, modifiers: modifiers);
        }

        input.Key(code, down: false, modifiers: modifiers);
    }

    private sealed class EnterListener : Engine.Scenes.Component
    {
        public Action? Pressed { get; set; }

        /// <summary>
        /// WasKeyPressed is asked once per frame from within the scene, as a game component would,
        /// so it shows what got past the shortcuts.
        /// </summary>
        protected override void Update()
        {
            if (Engine.Input.WasKeyPressed(GameKey.Enter))
            {
                Pressed?.Invoke();
            }
        }
    }
}
