/*
 * Runs dialogs, pointer blocking, the shake, the radial progress and the safe-area margins inside
 * a game without a window. The test framework builds a new instance for each test case, so the
 * constructor launches a fresh host each time and Dispose ends it. The tests build elements or
 * dialogs, advance frames so that layout and input take effect, and only then assert. Those that
 * need a bare screen get it from TestScreen, laid out with the modal's own layout.
 */
using System.Numerics;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI;

public sealed class ScreenFrameworkTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ScreenFrameworkTests()
    {
        // The order matters: the game has to run before the start screen can go, and the wait
        // gives up after 5 seconds. Only then is the object named UIDocument switched off, so that
        // its screen neither shows nor takes taps meant for a test's own elements.
        _host.LaunchGame();
        // The menu's start screen covers everything until the progress is loaded.
        _host.Until(() => OrbitBastion.Game.UI.Loading.StartLoadingScreenController.loadingScreenObject is null, 5f, "the start screen to go");
        _host.Engine.Find("UIDocument")?.SetActive(false);
    }

    [Fact]
    public void A_dialog_button_runs_its_action_then_closes_and_a_backdrop_touch_closes_with_the_event()
    {
        var log = new List<string>();
        BlankModal.ClosedOnBackgroundOrBackButton += () => log.Add("closed-by-backdrop");
        ConfirmDialogModal.Builder().DescriptionText("Sure?").AddButtonText("OK", () => log.Add("ok"), "button-green").Show();
        _host.Frames(1);
        Assert.True(BlankModal.DisplayedNow);
        Assert.Equal(["Sure?"], _host.Find("", "modal-body").Query<Label>().Select(l => l.Text));
        Assert.True(_host.IsShown(null, "confirm-dialog-buttons-row"));

        _host.Tap(_host.Find("", "button-green"));
        // The log holds "ok" alone, which shows that closing through a button does not raise the
        // backdrop event.
        Assert.Equal(["ok"], log);
        Assert.False(BlankModal.DisplayedNow);
        Assert.False(_host.IsShown(null, "modal-body"));

        // A null action is allowed: such a button only closes the dialog. The log therefore gains
        // nothing from this dialog except the backdrop entry.
        ConfirmDialogModal.Builder().DescriptionText("Again?").AddButtonText("OK", null, "button-green").Show();
        _host.Frames(1);
        _host.TapScreen(new Vector2(20, 20)); // the dimmed backdrop, outside the box
        Assert.Equal(["ok", "closed-by-backdrop"], log);
        Assert.False(_host.IsShown(null, "modal-body"));
    }

    [Fact]
    public void Without_close_on_backdrop_neither_a_touch_nor_the_back_key_closes_and_a_touch_in_the_box_never_does()
    {
        ConfirmDialogModal.Builder().CloseOnBackgroundClick(false).TitleText("Stay").CountText("x5").Show();
        _host.Frames(1);
        Assert.False(_host.IsShown(null, "confirm-dialog-large-count-label")); // a count needs an image

        _host.TapScreen(new Vector2(20, 20));
        // Press and release each get their own frame, so the engine sees the key go down and come
        // up as two steps.
        _host.Engine.Input.PressKey(Key.Escape);
        _host.Frames(1);
        _host.Engine.Input.ReleaseKey(Key.Escape);
        _host.Frames(1);
        Assert.True(_host.IsShown(null, "modal-body"));

        // This dialog keeps the default closing on the backdrop, so a tap on its title shows that
        // the box itself does not count as backdrop. The modal is held in a variable because the
        // first dialog was never closed, and asking for any shown modal could not tell the two
        // apart.
        BlankModal open = ConfirmDialogModal.Builder().TitleText("Box").ModalType(ModalTypes.Error).Image("Images/UI/lock").CountText("x5").Show();
        _host.Frames(1);
        Assert.Contains("modal-error", open.root.GetClasses());
        Assert.True(_host.IsShown(null, "confirm-dialog-large-count-label"));
        _host.Tap(_host.Find("", "confirm-dialog-title-label"));
        Assert.False(open.IsDestroyed);
    }

    // A tap beside a dialog, on a button of the screen beneath, or on the dialog's own text.
    [Theory]
    [InlineData(true, "beside", false, 1)]
    [InlineData(true, "text", true, 0)]
    [InlineData(false, "beside", false, 0)]
    [InlineData(false, "text", true, 0)]
    public void A_notice_that_lets_taps_through_closes_on_a_tap_beside_it_and_the_tap_still_presses_the_button_beneath(bool letsThrough, string where, bool stillOpen, int pressedBeneath)
    {
        UIDocument screen = _host.Engine.CreateObject("screen").AddComponent<UIDocument>();
        int pressed = 0;
        var beneath = new Button(() => pressed++) { Name = "beneath" };
        // The button has no text, so the fixed height is what gives the tap something to hit.
        beneath.Style.Height = 120f;
        screen.RootVisualElement.Add(beneath);
        ConfirmDialogModal notice = ConfirmDialogModal.Builder().TitleText("News").AddButtonText("OK", null, "button-green");
        BlankModal modal = (letsThrough ? notice.LetTapsThrough() : notice).Show();
        _host.Frames(2);

        // Beside the dialog, the tap is aimed at the button beneath, so one touch tests both
        // effects. With taps let through, the dialog closes and the button counts 1; without, the
        // dialog still closes but swallows the touch, and the count stays 0.
        _host.Tap(where == "beside" ? beneath : _host.Find("", "confirm-dialog-title-label"));
        _host.Frames(1);

        Assert.Equal((stillOpen, pressedBeneath), (!modal.IsDestroyed, pressed));
    }

    [Fact]
    public void Only_enabled_elements_with_a_visible_background_block_the_battlefield()
    {
        TestScreen screen = Common.CreateScreen<TestScreen>(BlankModal.LayoutPath);
        VisualElement root = screen.Root;
        // The modal layout's own elements go first, since their backgrounds could block points
        // that this test expects to be free.
        root.Clear();
        var container = new VisualElement();
        // Stretched to all four edges but without a background, the container lies under every
        // tested point and must not block any by itself.
        container.Style.Position = Position.Absolute;
        container.Style.Left = container.Style.Top = 0f;
        container.Style.Right = container.Style.Bottom = 0f;
        var button = new Button { Name = "opaque" };
        button.Style.Width = button.Style.Height = 200f;
        button.Style.BackgroundColor = new UiColor(1f, 0f, 0f, 1f);
        var faint = new VisualElement();
        faint.Style.Width = faint.Style.Height = 200f;
        faint.Style.BackgroundColor = new UiColor(1f, 0f, 0f, 0.001f); // rounds to 0 of 255
        container.Add(button);
        container.Add(faint);
        root.Add(container);
        _host.Frames(1);
        // The tested points count y from the bottom of the screen while layout runs from the top,
        // hence h minus the distance. At 100 below the top lies the opaque button (0 to 200), at
        // 300 the faint element (200 to 400), and at x 800, 1000 below the top, only the
        // container.
        float h = _host.Platform.ScreenSize.Y;

        Assert.True(UIClickController.IsPointerOverBlockUI(new Vector2(100, h - 100)));
        Assert.False(UIClickController.IsPointerOverBlockUI(new Vector2(100, h - 300)));
        Assert.False(UIClickController.IsPointerOverBlockUI(new Vector2(800, h - 1000)));

        button.SetEnabled(false);
        _host.Frames(1);
        Assert.False(UIClickController.IsPointerOverBlockUI(new Vector2(100, h - 100)));
    }

    [Fact]
    public void A_second_shake_while_one_runs_is_ignored_and_the_element_steps_through_every_offset()
    {
        var box = new VisualElement();
        Common.CreateScreen<TestScreen>(BlankModal.LayoutPath).Root.Add(box);
        _host.Frames(1);
        var offsets = new List<float>();
        // Notes the offset in force whenever a transition ends, so the list is the path that the
        // element really took.
        box.RegisterCallback<TransitionEndEvent>(_ => offsets.Add(box.Style.Translate!.Value.X.Value));

        AnimationEffects.Shake(box);
        // The first shake must be under way before the second call. Had the second one restarted
        // or queued, the list below would hold extra or repeated offsets.
        _host.Frames(2);
        AnimationEffects.Shake(box);
        _host.RealSeconds(1f);

        Assert.Equal([1f, -1f, 2f, -2f, 2f, -2f, 1f, -1f, 0f], offsets);
        // The class marks a running shake, so it has to be gone once the element is back at 0.
        Assert.DoesNotContain(AnimationEffects.ShakingAnimationLaunchedClass, box.GetClasses());
    }

    /// <summary>
    /// A full circle is 100 and has 200 steps, and part steps are cut off: 37.3 gives 74.6, so 74.
    /// Values outside the range are clamped: 100.5 would give 201 but stays at 200, and -5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(37.3f, 74)]
    [InlineData(100.5f, 200)]
    [InlineData(100f, 200)]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    public void A_radial_progress_draws_its_share_of_the_two_hundred_steps(float progress, int steps)
    {
        var radial = new RadialProgress { progress = progress };
        radial.Style.Width = radial.Style.Height = 100f;
        TestScreen screen = Common.CreateScreen<TestScreen>(BlankModal.LayoutPath);
        // The colour reaches the element through a custom style property. Its last byte, hex 80,
        // is the alpha of 128 expected below.
        screen.Root.AddStyleSheet(StyleSheet.Parse(".radial-progress { --progress-color: #ff000080; }"));
        screen.Root.Add(radial);
        _host.Frames(1);

        int indices = 0;
        foreach (UiDrawCommand command in screen.Document.Panel.DrawList.Commands)
        {
            if (command.Kind == UiDrawKind.Mesh)
            {
                indices += command.IndexCount;
                // The vertices do not depend on the progress: two for each of the 200 steps. Only
                // the number of indices changes.
                Assert.Equal(400, command.VertexCount);
            }
        }

        // A step is a quad of two triangles, so 6 indices: 74 steps give 444.
        Assert.Equal(6 * steps, indices);
        Assert.Equal(new UiColor32(255, 0, 0, 128), radial.Mesh.vertices[0].Tint);
        // The first outer vertex is one step clockwise from 12 o'clock, on the ellipse of twice the half-size.
        Vector3 first = radial.Mesh.vertices[0].Position;
        // One step is 360 / 200 = 1.8 degrees, and -180 is 12 o'clock because y grows downwards.
        // The point is about (53.14, -49.95), just right of the top and outside the 100 by 100
        // box.
        Assert.Equal(50f + (100f * MathF.Sin(-181.8f * MathF.PI / 180f)), first.X, 3);
        Assert.Equal(50f + (100f * MathF.Cos(-181.8f * MathF.PI / 180f)), first.Y, 3);
    }

    [Fact]
    public void Safe_area_margins_grow_but_never_shrink()
    {
        _host.Platform.SafeArea = new Vector4(0, 90, 1080, 1920 - 90 - 60); // notch 90 px on top, bar 60 px at the bottom
        TestScreen screen = Common.CreateScreen<TestScreen>(BlankModal.LayoutPath);
        var top = new VisualElement();
        top.AddToClassList(SafeAreaMargin.SafeAreaClass);
        var big = new VisualElement();
        big.AddToClassList(SafeAreaMargin.SafeAreaClass);
        big.Style.MarginTop = 200f;
        var bottom = new VisualElement();
        bottom.AddToClassList(SafeAreaMargin.SafeAreaBottomClass);
        screen.Root.Add(top);
        screen.Root.Add(big);
        screen.Root.Add(bottom);
        _host.Frames(3);

        // The plain class takes both insets, 90 and 60. A margin already larger than its inset
        // stays, as 200 does against 90, and the bottom class leaves the top margin at 0.
        Assert.Equal((90f, 60f), (top.ResolvedStyle.MarginTop.Value, top.ResolvedStyle.MarginBottom.Value));
        Assert.Equal(200f, big.ResolvedStyle.MarginTop.Value);
        Assert.Equal((0f, 60f), (bottom.ResolvedStyle.MarginTop.Value, bottom.ResolvedStyle.MarginBottom.Value));
    }

    public void Dispose() => _host.Dispose();

    private sealed class TestScreen : UIBehaviour
    {
    }
}
