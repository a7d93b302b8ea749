/*
 * Checks the two loading screens: the one switched by App.IsLoading, with its turning circle and
 * late cancel button, and the start screen with its background image. Each test launches the game
 * on its own headless host and advances time by counting frames of 1/60 s. What is on the screen
 * is read from the engine's documents, which are searched by the name of the scene object each
 * controller creates.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI.Loading;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LoadingScreenTests()
    {
        _host.LaunchGame();
    }

    [Fact]
    public void Setting_loading_twice_makes_one_screen_whose_circle_turns_and_whose_cancel_button_ends_loading()
    {
        App.IsLoading = true;
        App.IsLoading = true;
        _host.Frames(1);
        Assert.Single(_host.Engine.UI.Documents, d => d.SceneObject.Name == nameof(LoadingScreenController));
        // The button must not be offered at once; it appears only after a long wait.
        Assert.False(_host.IsShown(LoadingScreenController.CancelButtonName));

        _host.Frames(6); // 7 frames of 1/60 s: one 45° turn after 0.1 s
        Assert.Equal(45, LoadingScreenController.loadingScreenObject!.Angle);
        Assert.Equal(45f, _host.Find(LoadingScreenController.LoadingImageName).ResolvedStyle.Rotate);

        // 900 frames are 15 s, which together with the 7 frames already run is enough for the
        // cancel button to appear.
        _host.Frames(900);
        Assert.True(_host.IsShown(LoadingScreenController.CancelButtonName));
        _host.Tap(LoadingScreenController.CancelButtonName);

        Assert.False(App.IsLoading);
        // Cancelling must also clear the static reference and remove the document, besides
        // switching the flag off.
        Assert.Null(LoadingScreenController.loadingScreenObject);
        Assert.DoesNotContain(_host.Engine.UI.Documents, d => d.SceneObject.Name == nameof(LoadingScreenController));
    }

    [Fact]
    public void The_cancel_clock_stands_still_while_paused_or_out_of_focus()
    {
        App.IsLoading = true;
        _host.Engine.Application.SetPaused(true);
        // 950 frames are almost 16 s, enough to bring up the button if the clock were running.
        _host.Frames(950);
        Assert.False(_host.IsShown(LoadingScreenController.CancelButtonName));

        _host.Engine.Application.SetPaused(false);
        _host.Engine.Application.SetFocus(false);
        _host.Frames(950);
        Assert.False(_host.IsShown(LoadingScreenController.CancelButtonName));

        _host.Engine.Application.SetFocus(true);
        // The clock has to count its full time from here: 901 frames are just over 15 s, and none
        // of the 1900 frames before may have counted.
        _host.Frames(901);
        Assert.True(_host.IsShown(LoadingScreenController.CancelButtonName));
    }

    [Fact]
    public void The_start_screen_shows_one_of_three_backgrounds_until_hidden()
    {
        StartLoadingScreenController.Show();
        _host.Frames(1);
        string? image = StartLoadingScreenController.loadingScreenObject!.BackgroundImage;
        // The test does not fix which image is chosen, so each of the three is accepted. The
        // chosen one must then be the one drawn and must exist as a resource.
        Assert.Contains(image, new[] { "Images/StartScreens/01", "Images/StartScreens/02", "Images/StartScreens/03" });
        Assert.Equal(image, _host.Find(StartLoadingScreenController.BackgroundName).ResolvedStyle.BackgroundImage);
        Assert.True(_host.Engine.Resources.Exists(image!));

        StartLoadingScreenController.Hide();
        // The document is looked for after a frame has passed since hiding.
        _host.Frames(1);
        Assert.DoesNotContain(_host.Engine.UI.Documents, d => d.SceneObject.Name == nameof(StartLoadingScreenController));
    }

    public void Dispose() => _host.Dispose();
}
