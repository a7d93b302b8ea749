using OrbitBastion.Game.Core;
using OrbitBastion.Game.Tests.Online;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.TestKit;

namespace OrbitBastion.Desktop.Tests.Layout;

/// <summary>
/// Every screen the game can bring up, in the smallest and the largest window the game is made for and at
/// both ends of the interface size, measured with the fonts the window draws with: nothing spills, leaves
/// the screen or covers a button.
/// </summary>
[Collection(GameStaticsUsers.Name)]
public sealed class ScreenFitTests : IAsyncLifetime
{
    // Long enough for a battle screen's panel (opened after six seconds of play) and a menu's taps.
    private const float SettleSeconds = 8f;

    private GameServer? _server;

    public static IEnumerable<object[]> Screens() => LaunchScreenNames.All.Select(name => new object[] { name });

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_fits_every_window_size_interface_size_and_language(string screen) => AssertFits(screen, backKey: false);

    // The exit dialog opens only on the back key: over the menu it quits, over a battle it leaves for the menu.
    [Theory]
    [InlineData(LaunchScreenNames.Menu)]
    [InlineData(LaunchScreenNames.Battle)]
    public void The_exit_dialog_fits_every_window_size_interface_size_and_language(string over) => AssertFits(over, backKey: true);

    // A new player's first start shows the tutorial's slides, one after another, before any menu.
    [Fact]
    public void The_tutorial_slides_fit_every_window_size_interface_size_and_language() => AssertFits(TutorialSlides, backKey: false);

    private const string TutorialSlides = "the tutorial slides";

    private void AssertFits(string screen, bool backKey) =>
        FitHost.AssertFits(backKey ? $"the exit dialog over '{screen}'" : $"'{screen}'", (width, height, scale, language) =>
        {
            using var fit = new FitHost(width, height, scale);
            return FaultsOf(fit, screen, backKey, scale, language);
        });

    private List<string> FaultsOf(FitHost fit, string screen, bool backKey, int scale, string language)
    {
        HeadlessHost host = fit.Host;
        if (screen == TutorialSlides)
        {
            return SlideFaults(fit, language);
        }

        bool online = screen == LaunchScreenNames.Rating;
        fit.Launch(LaunchOptions.Parse(["--screen", screen]) with { Language = language, Server = online ? _server!.Url : null });
        host.RealSeconds(SettleSeconds);
        Assert.Equal(scale / 100f, host.Engine.UI.UserScale, 3);
        // The menu's buttons that lead to the screen were all pressed: the screen is the one asked for.
        Assert.Null(host.Engine.Find(ScriptedTaps.ObjectName));
        if (screen == LaunchScreenNames.AbilitySelect)
        {
            Assert.True(host.IsShown(Game.UI.Abilities.AbilitiesSelectScreenUIBehaviour.CloseButtonName), "the choice of abilities is open");
        }

        if (backKey)
        {
            Assert.False(BlankModal.DisplayedNow);
            host.Engine.Input.PressKey(Engine.Input.Key.Escape);
            host.Frames(1);
            host.Engine.Input.ReleaseKey(Engine.Input.Key.Escape);
            host.RealSeconds(1f);
            Assert.True(BlankModal.DisplayedNow, "the back key opens the exit dialog");
        }

        return LayoutCheck.Faults(host.Engine.UI);
    }

    private static List<string> SlideFaults(FitHost fit, string language)
    {
        HeadlessHost host = fit.Host;
        fit.Launch(LaunchOptions.Parse([]) with { Language = language, Server = null }, returningInstallation: false);
        host.UntilOffThread(() => host.FindTarget(TutorialController.SlideButtonName, null) is not null, "the first slide");
        var faults = new List<string>();
        for (int slide = 1; slide <= TutorialController.SlideCount; slide++)
        {
            Engine.UI.Button next = host.WaitForTarget(TutorialController.SlideButtonName);
            // Let the slide finish coming in before it is measured.
            host.RealSeconds(1f);
            faults.AddRange(LayoutCheck.Faults(host.Engine.UI).Select(fault => $"slide {slide}: {fault}"));
            // The round picture gives up room on a short screen, and stays round doing it.
            Engine.UI.Rect picture = host.Find("", "tutorial-slide-image").WorldBound;
            if (MathF.Abs(picture.Width - picture.Height) > LayoutCheck.Slack)
            {
                faults.Add($"slide {slide}: the round picture is drawn {picture.Width:F0}×{picture.Height:F0}");
            }
            host.Tap(next);
        }

        host.Until(() => App.IsGameScene, 10f, "the tutorial battle after the last slide");
        return faults;
    }
}
