/*
 * Checks toasts in a headless run of the whole game: where the label sits, how it fades and goes,
 * how a newer toast replaces an older one, and that it outlives a scene load. xUnit builds a new
 * instance for each test, so every test has its own host, launched by the constructor and closed
 * by Dispose. The tests raise toasts through the static Toast class, then find the label in the UI
 * tree by its class.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI;

public sealed class ToastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ToastTests()
    {
        _host.LaunchGame();
        _host.Frames(2);
    }

    [Fact]
    public void A_toast_shows_in_the_lower_half_over_a_modal_fades_after_its_time_and_is_gone()
    {
        ConfirmDialogModal.Builder().DescriptionText("Sure?").Show();
        Toast.Show("Saved");
        _host.Frames(1);

        Label toast = (Label)_host.Find("", ToastService.ToastClass);
        Assert.Equal("Saved", toast.Text);
        // The last document is taken as the topmost, so sharing its panel shows that the toast
        // lies over the dialog opened just before it.
        UIDocument top = _host.Engine.UI.Documents[^1];
        Assert.Same(toast.Panel, top.Panel);
        Rect box = toast.WorldBound;
        Vector2Assert(box, top.Panel.Size);
        Assert.False(toast.ClassListContains(ToastService.FadeOutClass));

        // Real time, not game time: a paused game still fades its toast.
        _host.Engine.Time.TimeScale = 0f;
        _host.RealSeconds(ToastService.ShowSeconds + 0.05f);
        Assert.True(toast.ClassListContains(ToastService.FadeOutClass));
        Assert.True(toast.ResolvedStyle.Opacity < 1f);
        _host.RealSeconds(ToastService.FadeSeconds + 0.05f);
        Assert.False(_host.IsShown(null, ToastService.ToastClass));
        Assert.Null(Toast.Service.CurrentText);
        Assert.True(_host.IsShown(null, "modal-body"));
    }

    [Fact]
    public void A_new_toast_replaces_the_shown_one_and_restarts_its_time_and_a_toast_never_takes_a_tap()
    {
        int clicks = 0;
        ConfirmDialogModal.Builder().AddButtonText("OK", () => clicks++, "button-green").CloseOnBackgroundClick(false).Show();
        Toast.Show("First");
        _host.RealSeconds(ToastService.ShowSeconds - 0.5f);
        Toast.Show("Second");
        // The first toast had 0.5 s left, so this second would have started its fade. The new
        // toast has used only 1 s of its own time and must still be unfaded.
        _host.RealSeconds(1f);

        Assert.Single(_host.Engine.UI.Documents, d => d.RootVisualElement.TryQ(null, ToastService.ToastClass) is not null);
        Label toast = (Label)_host.Find("", ToastService.ToastClass);
        Assert.Equal("Second", toast.Text);
        Assert.False(toast.ClassListContains(ToastService.FadeOutClass));

        // Picking at the very centre of the label must find nothing, or the toast would swallow
        // taps meant for what lies under it.
        Assert.Null(toast.Panel!.Pick(toast.WorldBound.Center));
        _host.Tap(_host.Find("", "button-green"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toast_stays_across_a_scene_load()
    {
        Toast.Show("Leaving");
        App.StartGameScene();
        _host.Frames(2);

        Assert.Equal("Leaving", ((Label)_host.Find("", ToastService.ToastClass)).Text);
    }

    public void Dispose() => _host.Dispose();

    private static void Vector2Assert(Rect box, System.Numerics.Vector2 panel)
    {
        // A band across the lower half of the screen, no taller than a few lines.
        Assert.True(box.Width > 0f && box.Width < panel.X, $"toast width {box.Width}");
        // On a panel 1000 high the box must stay under 150, with its centre below the 500 line; Y
        // grows downwards.
        Assert.True(box.Height > 0f && box.Height < panel.Y * 0.15f, $"toast height {box.Height}");
        Assert.True(box.Center.Y > panel.Y * 0.5f, $"toast centre at {box.Center.Y} of {panel.Y}");
    }
}
