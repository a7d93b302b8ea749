using System.Numerics;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Game.Accessibility;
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
    private static readonly (int Width, int Height)[] Windows = [(540, 960), (1920, 1080)];
    private static readonly int[] Scales = [AccessibilitySettings.MinUiScalePercent, AccessibilitySettings.MaxUiScalePercent];
    private static readonly string[] Languages = ["en-US", "de", "ru-RU", "ko", "zh_Hans"];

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

    private void AssertFits(string screen, bool backKey)
    {
        var faults = new List<string>();
        foreach ((int width, int height) in Windows)
        {
            foreach (int scale in Scales)
            {
                foreach (string language in Languages)
                {
                    foreach (string fault in FaultsOf(screen, backKey, width, height, scale, language))
                    {
                        faults.Add($"{width}×{height} {scale} % {language}: {fault}");
                    }
                }
            }
        }

        string shown = backKey ? $"the exit dialog over '{screen}'" : $"'{screen}'";
        Assert.True(faults.Count == 0, $"{faults.Count} faults on {shown}:\n" + string.Join("\n", faults.Distinct().Take(60)));
    }

    private List<string> FaultsOf(string screen, bool backKey, int width, int height, int scale, string language)
    {
        PlayArea area = PlayArea.Fit(width, height);
        var platform = new HeadlessPlatform
        {
            ScreenSize = new Vector2(area.Width, area.Height),
            SafeArea = new Vector4(0f, 0f, area.Width, area.Height),
        };
        GameStatics.Reset();
        using var host = new HeadlessHost(platform: platform) { Step = 1f / 30f };
        using var fonts = new FontLibrary(host.Engine.Resources, host.Engine.Log);
        host.Engine.UI.TextMeasurer = new FontTextMeasurer(fonts, () => host.Engine.UI.PanelScale);
        host.Engine.Preferences.SetInt(AccessibilitySettings.UiScalePercentKey, scale);
        try
        {
            if (screen == TutorialSlides)
            {
                return SlideFaults(host, language);
            }

            bool online = screen == LaunchScreenNames.Rating;
            host.LaunchGame(LaunchOptions.Parse(["--screen", screen]) with { Language = language, Server = online ? _server!.Url : null });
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
        finally
        {
            GameStatics.Reset();
        }
    }

    private static List<string> SlideFaults(HeadlessHost host, string language)
    {
        host.LaunchGame(LaunchOptions.Parse([]) with { Language = language, Server = null }, returningInstallation: false);
        host.UntilOffThread(() => host.FindTarget(TutorialController.SlideButtonName, null) is not null, "the first slide");
        var faults = new List<string>();
        for (int slide = 1; slide <= TutorialController.SlideCount; slide++)
        {
            Engine.UI.Button next = host.WaitForTarget(TutorialController.SlideButtonName);
            // Let the slide finish coming in before it is measured.
            host.RealSeconds(1f);
            faults.AddRange(LayoutCheck.Faults(host.Engine.UI).Select(fault => $"slide {slide}: {fault}"));
            host.Tap(next);
        }

        host.Until(() => App.IsGameScene, 10f, "the tutorial battle after the last slide");
        return faults;
    }
}
