using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Tests.Online;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.Game.UI.Loading;
using OrbitBastion.Game.UI.Saves;
using OrbitBastion.TestKit;

namespace OrbitBastion.Desktop.Tests.Layout;

/// <summary>
/// The screens that only a player's own progress brings up, reached as that player reaches them, in every
/// window size, interface size and language: the choice between the device's and the cloud's progress
/// with its two warnings, the start and loading screens, the notice of a new ability and the choice of
/// abilities with each received ability in the slot.
/// </summary>
[Collection(GameStaticsUsers.Name)]
public sealed class ProgressScreensFitTests : IAsyncLifetime
{
    private const string Email = "fit@example.com";
    private const string Password = "correct horse battery";

    // Received at the start of level 11; every other ability is the player's already.
    private const AbilityType NewAbility = AbilityType.BlackHoleGenerator;
    private const int NewAbilityLevel = 11;

    private readonly List<string> _folders = [];
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        foreach (string folder in _folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_save_choice_and_its_warnings_fit_every_window_size_interface_size_and_language()
    {
        string device = PendingSaveChoice();
        FitHost.AssertFits("the save choice", (width, height, scale, language) =>
        {
            using var fit = new FitHost(width, height, scale, copyOf: device, online: true);
            return SaveChoiceFaults(fit, language);
        });
    }

    [Fact]
    public void The_loading_screens_and_the_ability_screens_fit_every_window_size_interface_size_and_language()
    {
        string player = PlayerWithAbilities();
        FitHost.AssertFits("the loading and ability screens", (width, height, scale, language) =>
        {
            using var fit = new FitHost(width, height, scale, copyOf: player, online: true);
            return LoadingAndAbilityFaults(fit, language);
        });
    }

    // The restart in the middle of the choice: the choice is asked first, and a warning's cancel goes back to it.
    private List<string> SaveChoiceFaults(FitHost fit, string language)
    {
        HeadlessHost host = fit.Host;
        fit.Launch(LaunchOptions.Parse([]) with { Language = language, Server = _server.Url });
        host.UntilOffThread(() => host.IsShown(SaveModal.LocalButtonName) && host.IsShown(SaveModal.RemoteButtonName), "the save choice");
        host.RealSeconds(1f);
        var faults = fit.Faults("the save choice").ToList();
        // The cards scroll only when they are taller than the window; otherwise they stand in its middle.
        Rect view = host.Find("", "choose-save-scroll").WorldBound;
        Rect cards = host.Find("", "choose-save").WorldBound;
        if (cards.Height < view.Height && MathF.Abs(cards.Center.Y - view.Center.Y) > LayoutCheck.Slack)
        {
            faults.Add($"the save choice: the cards {cards.Height:F0} high stand at {cards.Y - view.Y:F0} in a view {view.Height:F0} high");
        }

        foreach ((string card, string warning) in (ReadOnlySpan<(string, string)>)[(SaveModal.LocalButtonName, "the warning for this device's progress"), (SaveModal.RemoteButtonName, "the warning for the cloud's progress")])
        {
            host.PressButton(card);
            host.Until(() => host.IsShown(AttentionModal.CancelButtonName), 5f, warning);
            host.RealSeconds(1f);
            faults.AddRange(fit.Faults(warning));
            host.PressButton(AttentionModal.CancelButtonName);
            host.RealSeconds(1f);
            Assert.False(host.IsShown(AttentionModal.CancelButtonName), "the cancel closes " + warning);
        }

        return faults;
    }

    private List<string> LoadingAndAbilityFaults(FitHost fit, string language)
    {
        HeadlessHost host = fit.Host;
        fit.Launch(LaunchOptions.Parse([]) with { Language = language, Server = _server.Url });
        // The start screen stays up while the progress loads, and two seconds at the least.
        host.Until(() => StartLoadingScreenController.loadingScreenObject is not null, 5f, "the start screen");
        host.Frames(2);
        var faults = fit.Faults("the start screen").ToList();
        // Online, the menu's links share their row with the reward link.
        host.UntilOffThread(() => host.TryFindDisplayed<Button>("ad-button") is not null, "the menu with its reward link");
        host.RealSeconds(1f);
        faults.AddRange(fit.Faults("the menu online"));

        // A sign-in left unanswered in the browser: the loading screen offers its cancel after fifteen seconds.
        host.PressButton("menu-button");
        host.RealSeconds(0.5f);
        host.PressButton("menu__account-switch");
        host.UntilOffThread(() => host.Platform.OpenedUrls.Count > 0, "the sign-in page in the browser");
        host.Until(() => host.IsShown(LoadingScreenController.CancelButtonName), 40f, "the loading screen's cancel");
        host.Frames(2);
        faults.AddRange(fit.Faults("the loading screen"));
        host.PressButton(LoadingScreenController.CancelButtonName);
        host.Frames(2);
        Assert.False(App.IsLoading);

        host.PressButton("menu__close-button");
        host.RealSeconds(0.5f);
        host.PressButton("start-button");
        host.Until(() => host.IsShown(AbilityReceivedScreenUIBehaviour.CloseButtonName), 10f, "the notice of the new ability");
        host.RealSeconds(1f);
        faults.AddRange(fit.Faults("the notice of the new ability"));
        host.PressButton(AbilityReceivedScreenUIBehaviour.CloseButtonName);
        host.Until(() => host.IsShown(AbilitiesSelectScreenUIBehaviour.CloseButtonName), 5f, "the choice of abilities");
        host.RealSeconds(1f);

        // The arrows put each received ability in the slot in turn, and the slot's name changes with it.
        VisualElement slider = host.Find("abilities-select-sliders-block").Children.Single();
        var seen = new HashSet<string>();
        for (int turn = 0; turn < Enum.GetValues<AbilityType>().Length; turn++)
        {
            string shown = ((TextElement)slider.Q(className: "ability-info-label")).Text;
            seen.Add(shown);
            faults.AddRange(fit.Faults($"the choice of abilities with {shown}"));
            host.Tap(slider.Q<Button>(className: "next-ability-button"));
            host.Frames(2);
        }

        Assert.Equal(Enum.GetValues<AbilityType>().Length, seen.Count);

        // Online, the battle offers its reward and the ability's button joins the screen.
        host.PressButton(AbilitiesSelectScreenUIBehaviour.CloseButtonName);
        host.RealSeconds(8f);
        faults.AddRange(fit.Faults("the battle online"));
        return faults;
    }

    // An earlier device left progress in the account's cloud; this device signed in with its own and was
    // asked to choose, then closed the game before answering.
    private string PendingSaveChoice()
    {
        using (OnlineGame earlier = WithPalladium(NewFolder(), 987_654_321))
        {
            earlier.SignInFromSettings(async url =>
            {
                using var browser = new ProviderBrowser();
                await browser.RegisterAsync(url, "Fit Pilot", Email, Password);
            });
            earlier.Until(() => earlier.State.Services!.CloudDatabase!.PendingWrites == 0, "the first upload");
        }

        string device = NewFolder();
        using (OnlineGame game = WithPalladium(device, 77))
        {
            game.SignInFromSettings(async url =>
            {
                using var browser = new ProviderBrowser();
                await browser.SignInAsync(url, Email, Password);
            });
            game.Until(() => game.Host.IsShown(SaveModal.RemoteButtonName), "the save choice");
        }

        return device;
    }

    private OnlineGame WithPalladium(string folder, long palladium)
    {
        var game = new OnlineGame(_server.Url, folder);
        game.UntilMenuShown();
        game.Until(() => game.State.AppInfo.UserId is not null, "the anonymous sign-in");
        game.State.Player!.SetTutorialRewardReceived(true);
        game.State.Player.EarnPrice(new Game.Economy.Price(Game.Economy.Currency.Palladium, palladium));
        game.State.Player.SaveGame();
        return game;
    }

    // A player past the tutorial at level 11 with every ability but the one that level brings, one in the slot.
    private string PlayerWithAbilities()
    {
        string folder = NewFolder();
        using var game = new MenuGame(folder, levelsCount: null);
        IEnumerable<AbilityType> owned = Enum.GetValues<AbilityType>().Where(type => type != NewAbility);
        game.Player.LoadProgressFrom(new MemorySaver
        {
            AbilitiesJson = "{" + string.Join(",", owned.Select(type => $"\"{type}\":2")) + "}",
            AbilitySlotsJson = $"[\"{AbilityType.EmmyImpulse}\"]",
            LevelStatisticsJson = $"{{\"TargetLevelNumber\":{NewAbilityLevel},\"TargetLevelCompletedWaves\":0}}",
            TutorialRewardReceived = true,
        });
        game.Player.SaveGame();
        return folder;
    }

    private string NewFolder()
    {
        string folder = Directory.CreateTempSubdirectory("orbit-fit-profile-").FullName;
        _folders.Add(folder);
        return folder;
    }
}
