/*
 * Exercises moving the focus by keyboard and pad through a running headless engine, not by calling
 * the navigator's steps directly. Screen builds the document, feeds key, pad and pointer states
 * into the engine's input, and runs frames so that the navigator reacts to them. Tests then read
 * the focused element's name, the ring, the scroll offset or the log of pressed buttons. Since
 * input is seen only when a frame runs, each change of input must be followed by at least one
 * frame.
 */
using System.Numerics;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

public class FocusNavigatorTests
{
    // A screen of two rows of three buttons (a b c / d e f), a list of six rows of which three are in
    // view, and the buttons a tap could not press: a locked one, a hidden one and one under a cover.
    private sealed class Screen : IDisposable
    {
        /// <summary>
        /// The parts stack from the top: button rows to 200, the list to 500, the locked button to
        /// 600, the hidden one to 700 and the covered one to 800. FlexShrink is zero on them so
        /// that these positions hold whatever the height of the screen. The cover's Top of 700
        /// depends on this sum and must move with it if a part is added or resized above.
        /// </summary>
        public Screen()
        {
            Host = TestEngine.Create();
            Document = Host.Engine.CreateObject("screen").AddComponent<UIDocument>();
            VisualElement root = Document.RootVisualElement;
            foreach (string row in new[] { "abc", "def" })
            {
                var line = new VisualElement();
                line.Style.FlexDirection = FlexDirection.Row;
                foreach (char name in row)
                {
                    // Only these six buttons write to Pressed; the list's rows and the later
                    // buttons have no click action.
                    line.Add(Sized(new Button(() => Pressed.Add(name.ToString())) { Name = name.ToString() }, 200f, 100f));
                }

                root.Add(line);
            }

            List = Sized(new ScrollView { Name = "list" }, 400f, 300f);
            for (int i = 0; i < 6; i++)
            {
                List.Add(Sized(new Button { Name = $"row{i}" }, 400f, 100f));
            }

            root.Add(List);
            var locked = new Button { Name = "locked" };
            // A button without activators accepts no press, so the navigator must leave it out.
            locked.Clickable.Activators.Clear();
            root.Add(Sized(locked, 200f, 100f));
            var hidden = new Button { Name = "hidden" };
            hidden.Style.Visibility = Visibility.Hidden;
            root.Add(Sized(hidden, 200f, 100f));
            var covered = Sized(new Button { Name = "covered" }, 200f, 100f);
            root.Add(covered);
            // Added after the covered button and larger than it, 300 × 150 against 200 × 100, so
            // it lies over the whole of it.
            var cover = Sized(new VisualElement { Name = "cover" }, 300f, 150f);
            cover.Style.Position = Position.Absolute;
            cover.Style.Left = 0f;
            cover.Style.Top = 700f;
            root.Add(cover);
            Host.Frames(2);
        }

        public HeadlessHost Host { get; }

        public UIDocument Document { get; }

        public ScrollView List { get; }

        public List<string> Pressed { get; } = [];

        public FocusNavigator Navigator => Host.Engine.UI.Navigator;

        public InputState Input => Host.Engine.Input;

        public string? Focused => Navigator.Focused?.Name;

        /// <summary>
        /// The frame after the release lets the next call count as a new press, even of the same
        /// key.
        /// </summary>
        public void Key(Key key)
        {
            Input.PressKey(key);
            Host.Frames(1);
            Input.ReleaseKey(key);
            Host.Frames(1);
        }

        // The stick's directions come from where the stick stands, as the host reports it.
        public void Pad(PadButtons buttons, int frames = 1)
        {
            var stick = new Vector2(
                (buttons & PadButtons.StickRight) != 0 ? 1f : (buttons & PadButtons.StickLeft) != 0 ? -1f : 0f,
                (buttons & PadButtons.StickUp) != 0 ? 1f : (buttons & PadButtons.StickDown) != 0 ? -1f : 0f);
            // The state stays in force after the frames have run. Buttons remain held until
            // another state is set, which is what the tests for chords and repeats rely on.
            Input.SetPad(new PadState(true, buttons, stick));
            Host.Frames(frames);
        }

        /// <summary>
        /// Holds the button for one frame and lets go for one, too short for a held direction to
        /// repeat.
        /// </summary>
        public void Tap(PadButtons button)
        {
            Pad(button);
            Pad(PadButtons.None);
        }

        public void Dispose() => Host.Dispose();

        private static T Sized<T>(T element, float width, float height)
            where T : VisualElement
        {
            element.Style.Width = width;
            element.Style.Height = height;
            element.Style.FlexShrink = 0f;
            return element;
        }
    }

    [Fact]
    public void Tab_walks_every_pressable_button_in_reading_order_and_comes_round_again()
    {
        using var screen = new Screen();
        // Rows 3 to 5 belong here although they are out of the list's view, because the focus can
        // scroll to them. The locked, hidden and covered buttons must be missing.
        string[] reachable = ["a", "b", "c", "d", "e", "f", "row0", "row1", "row2", "row3", "row4", "row5"];
        Assert.Equal(reachable, screen.Navigator.Targets(screen.Host.Engine.UI).Select(t => t.Name));

        var visited = new List<string?>();
        // One step more than there are targets, to show that the step after "row5" lands on "a"
        // again.
        for (int i = 0; i < reachable.Length + 1; i++)
        {
            screen.Key(Key.Tab);
            visited.Add(screen.Focused);
        }

        Assert.Equal([.. reachable, "a"], visited);

        // Shift+Tab goes back the same way.
        screen.Input.PressKey(Key.LeftShift);
        // Shift is still held from the line before, as nothing releases it. The last row ends at
        // 600 in a view 300 high, hence the offset of 300 below.
        screen.Key(Key.Tab);
        Assert.Equal("row5", screen.Focused);
        // A row out of the list's view was scrolled into it when the focus came.
        Assert.Equal(300f, screen.List.ScrollOffset.Y);
    }

    /// <summary>
    /// Down and up look for a button in that direction, and up from "a" stays put since there is
    /// none. Right from "c" and left from "a" also find nothing beside them, but go on in reading
    /// order instead: to "d", and round to "row5".
    /// </summary>
    [Theory]
    [InlineData(PadButtons.DPadDown, "a", "d")]
    [InlineData(PadButtons.StickDown, "b", "e")]
    [InlineData(PadButtons.DPadDown, "e", "row0")]
    [InlineData(PadButtons.DPadUp, "row0", "d")]
    [InlineData(PadButtons.DPadUp, "a", "a")]
    [InlineData(PadButtons.DPadRight, "c", "d")]
    [InlineData(PadButtons.StickLeft, "a", "row5")]
    public void The_pad_moves_the_focus_to_the_nearest_button_that_way(PadButtons direction, string from, string to)
    {
        using var screen = new Screen();
        // With nothing focused yet, the first tap only puts the focus on "a". Tab then walks to
        // the starting button, so that name must be a reachable one or the loop never ends.
        screen.Tap(PadButtons.DPadRight);
        while (screen.Focused != from)
        {
            screen.Key(Key.Tab);
        }

        screen.Tap(direction);
        Assert.Equal(to, screen.Focused);
    }

    [Fact]
    public void A_presses_the_focused_button_once_and_not_while_a_chord_shoulder_is_held()
    {
        using var screen = new Screen();
        screen.Navigator.ChordModifiers = PadButtons.LeftShoulder;

        // The first press shows where the focus is; it presses nothing.
        screen.Tap(PadButtons.A);
        Assert.Equal("a", screen.Focused);
        Assert.Empty(screen.Pressed);

        screen.Tap(PadButtons.A);
        screen.Key(Key.Enter);
        Assert.Equal(["a", "a"], screen.Pressed);

        // The shoulder goes down a frame ahead of A, as in a real chord, and A then adds no third
        // entry.
        screen.Pad(PadButtons.LeftShoulder);
        screen.Pad(PadButtons.LeftShoulder | PadButtons.A);
        Assert.Equal(["a", "a"], screen.Pressed);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_a_pulled_pad_stops_it()
    {
        using var screen = new Screen();
        screen.Tap(PadButtons.DPadRight);
        Assert.Equal("a", screen.Focused);

        // Held for 0.1 s steps: one step, then the repeat starts after 0.4 s.
        screen.Pad(PadButtons.DPadRight, frames: 4);
        Assert.Equal("b", screen.Focused);
        screen.Pad(PadButtons.DPadRight, frames: 1);
        Assert.Equal("c", screen.Focused);

        screen.Input.SetPad(PadState.Disconnected);
        // Five frames are 0.5 s, long enough for a repeat if the direction still counted as held.
        screen.Host.Frames(5);
        Assert.Equal("c", screen.Focused);
        Assert.False(screen.Input.IsPadHeld(PadButtons.DPadRight));

        // Plugged in again, it goes on from where the focus was.
        screen.Tap(PadButtons.DPadRight);
        Assert.Equal("d", screen.Focused);
    }

    [Fact]
    public void The_ring_follows_the_focus_and_the_mouse_hides_it_until_the_next_step()
    {
        using var screen = new Screen();
        screen.Tap(PadButtons.DPadRight);
        screen.Tap(PadButtons.DPadRight);
        VisualElement ring = screen.Navigator.Ring;
        Assert.True(screen.Navigator.RingShown);
        Assert.Same(screen.Document.Panel.Root, ring.Parent);
        Rect b = screen.Navigator.Focused!.WorldBound;
        // The ring stands out by the same amount on each side, so the 20 here is twice RingOutset
        // and must change along with that constant.
        Assert.Equal(new Rect(b.X - FocusNavigator.RingOutset, b.Y - FocusNavigator.RingOutset, b.Width + 20f, b.Height + 20f), ring.WorldBound);

        screen.Input.MovePointer(new Vector2(5f, 5f));
        screen.Host.Frames(1);
        Assert.False(screen.Navigator.RingShown);
        Assert.Null(ring.Parent);

        // The pointer hid the ring but did not drop the focus, so one step goes from "b" to "c"
        // and not back to the first button.
        screen.Tap(PadButtons.DPadRight);
        Assert.Equal("c", screen.Focused);
        Assert.NotNull(ring.Parent);
    }

    [Fact]
    public void A_screen_opened_on_top_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        using var screen = new Screen();
        screen.Tap(PadButtons.DPadRight);
        screen.Tap(PadButtons.DPadRight);
        Assert.Equal("b", screen.Focused);

        var modalObject = screen.Host.Engine.CreateObject("modal");
        UIDocument modal = modalObject.AddComponent<UIDocument>();
        // The higher sort order places this document above the first, and the focus moves to its
        // button without any key or pad step.
        modal.SortOrder = 10f;
        var ok = new Button { Name = "ok" };
        ok.Style.Width = 300f;
        ok.Style.Height = 100f;
        modal.RootVisualElement.Add(ok);
        screen.Host.Frames(3);
        Assert.Equal("ok", screen.Focused);

        modalObject.Destroy();
        screen.Host.Frames(3);
        Assert.Equal("b", screen.Focused);
    }

    [Fact]
    public void The_right_stick_scrolls_the_list_and_a_waited_key_goes_to_its_taker_alone()
    {
        using var screen = new Screen();
        // Pushing the stick down is a negative Y, while the scroll offset grows downwards.
        screen.Input.SetPad(new PadState(true, RightStick: new Vector2(0f, -1f)));
        screen.Host.Frames(1);
        Assert.True(screen.List.ScrollOffset.Y > 0f);

        Key? taken = null;
        screen.Host.Engine.UI.CaptureNextKey(key => taken = key);
        Assert.True(screen.Host.Engine.UI.IsCapturingKey);
        screen.Key(Key.Tab);
        Assert.Equal(Key.Tab, taken);
        // Nothing had been focused before, so a Tab that also reached the navigator would show up
        // here as "a".
        Assert.Null(screen.Focused);

        // A pad button gives up the wait.
        screen.Host.Engine.UI.CaptureNextKey(key => taken = key);
        // The taker is still called when the wait is given up, with Key.None in place of a key.
        screen.Tap(PadButtons.B);
        Assert.Equal(Key.None, taken);
        Assert.False(screen.Host.Engine.UI.IsCapturingKey);
    }
}
