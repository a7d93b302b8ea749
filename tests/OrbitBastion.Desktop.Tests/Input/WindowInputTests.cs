/*
 * Checks that clicks, typing and key taps reach the engine correctly when several events fall
 * between two frames. The constructor puts a button and a text field on a headless screen, and
 * WindowInput queues events that take effect only when its Frame runs. The click theory turns a
 * small step script into such events and compares the button's click count, while the other two
 * tests cover the order of keys with text and a tap that ends before its frame.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;
using OrbitBastion.TestKit;

namespace OrbitBastion.Desktop.Tests.Input;

/// <summary>Only a press and a release on a button click it, however quickly they come, through the window's own input path.</summary>
[Collection(GameStaticsUsers.Name)]
public sealed class WindowInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly WindowInput _input;
    private readonly Button _button;
    private readonly TextField _field;
    private int _clicks;

    public WindowInputTests()
    {
        _input = new WindowInput(_host);
        UIDocument document = _host.Engine.CreateObject("screen").AddComponent<UIDocument>();
        _button = new Button(() => _clicks++) { Name = "buy" };
        _button.Style.Height = 300f;
        _field = new TextField { Name = "nick" };
        _field.Style.Height = 200f;
        document.RootVisualElement.Add(_button);
        document.RootVisualElement.Add(_field);
        // The elements need a layout before Where can turn their bounds into window points.
        _host.Frames(2);
    }

    // Steps: "down"/"up"/"move" at "on" (the button), "off" (beside it, in the play area) or "bar" (outside
    // the play area), "right" for the secondary button, and "|" for a frame between events.
    [Theory]
    [InlineData("down on, up on", 1)]
    [InlineData("down on, up on, down on, up on", 2)]
    [InlineData("down on | up on", 1)]
    [InlineData("down on | | | up on", 1)]
    [InlineData("move on", 0)]
    [InlineData("down on", 0)]
    [InlineData("up on", 0)]
    [InlineData("down on, up off", 0)]
    [InlineData("down off, up on", 0)]
    [InlineData("down off | move on | up on", 0)]
    [InlineData("down on | move off | up on", 1)]
    [InlineData("right down on, right up on", 0)]
    [InlineData("down bar, up bar", 0)]
    [InlineData("down on, up on, down off", 1)]
    public void A_button_clicks_for_each_press_and_release_on_it_and_for_nothing_else(string steps, int clicks)
    {
        // Empty parts are kept here, so "down on | | | up on" runs four frames, the middle two
        // without events.
        foreach (string frame in steps.Split('|'))
        {
            foreach (string step in frame.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // "right down on" gives the action "down" at index 1; without "right" the action
                // is at index 0. The place is the last word either way.
                string[] words = step.Split(' ');
                bool right = words[0] == "right";
                string action = words[right ? 1 : 0];
                Vector2 at = Where(words[^1]);
                switch (action)
                {
                    case "down":
                        // The pointer is moved first, so the press comes from where the pointer
                        // already is.
                        _input.Move(at);
                        _input.Down(at, right ? 3 : 1);
                        break;
                    case "up":
                        _input.Move(at);
                        _input.Up(at, right ? 3 : 1);
                        break;
                    default:
                        _input.Move(at);
                        break;
                }
            }

            _input.Frame();
        }

        // Extra frames let a late or surplus click show up before the count is compared.
        _host.Frames(2);
        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void Keys_and_text_typed_within_one_frame_arrive_in_their_order()
    {
        // The click gives the field focus, which the typing below depends on.
        _input.QuickClick(_field);
        Assert.Equal(_field, _field.Panel!.FocusedElement);

        _input.Text("ab");
        // Backspace must remove the "b" before "c" arrives. Handling all text first would leave
        // "ab", and handling keys first would leave "abc".
        _input.Key('\b', down: true);
        _input.Key('\b', down: false);
        _input.Text("c");
        _input.Frame();

        Assert.Equal("ac", _field.Value);
    }

    [Fact]
    public void A_key_tap_between_two_frames_is_seen_in_the_next_frame()
    {
        bool seen = false;
        _host.Engine.CreateObject("listener").AddComponent<KeyListener>(l => l.Pressed = () => seen = true);

        _input.Key('=', down: true);
        // The release is queued before any frame runs, so the press has to be reported although
        // the key is already up again.
        _input.Key('=', down: false);
        _input.Frame();

        Assert.True(seen);
        Assert.False(_host.Engine.Input.IsKeyHeld(Engine.Input.Key.Plus));
    }

    public void Dispose()
    {
        // The input goes first because it was built on the host.
        _input.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Points are computed at each call from the current layout. "bar" takes half the play area's
    /// left offset, which lies in the left bar, at the button's height.
    /// </summary>
    private Vector2 Where(string place) => place switch
    {
        "on" => WindowInput.WindowPointOf(_button),
        "off" => WindowInput.WindowPointOf(_field),
        "bar" => new Vector2(WindowInput.Area.X / 2f, WindowInput.WindowPointOf(_button).Y),
        _ => throw new ArgumentException(place),
    };

    private sealed class KeyListener : Engine.Scenes.Component
    {
        public Action? Pressed { get; set; }

        /// <summary>
        /// WasKeyPressed is asked during a frame's update, so the callback shows what game code
        /// would see.
        /// </summary>
        protected override void Update()
        {
            if (Engine.Input.WasKeyPressed(OrbitBastion.Engine.Input.Key.Plus))
            {
                Pressed?.Invoke();
            }
        }
    }
}
