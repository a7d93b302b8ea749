/*
 * Plays the menu's reward button through a game client connected to a server started for the test,
 * checking what the player sees, what reaches the balance and what the log records. xUnit creates
 * a new instance for each test and awaits InitializeAsync before the body and DisposeAsync after
 * it, so server and folder are not shared between tests. Anything the server must know is written
 * before the game is created, and later steps wait on a visible or logged result.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Presentation;
using OrbitBastion.Game.Tests.Online;
using OrbitBastion.Game.Tests.Presentation;
using OrbitBastion.Game.UI.Ads;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Ads;

/// <summary>The menu's reward button against the real server's placements and claims.</summary>
public sealed class MenuRewardTests : IAsyncLifetime
{
    private const string AdButton = "ad-button";
    private readonly string _folder = Directory.CreateTempSubdirectory("orbit-ads-").FullName;
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before a test body can read it.
    /// </summary>
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // The game that was given this folder is closed by its own using when the test body ends,
        // which is before this delete.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_menu_offers_the_donated_palladium_pays_it_once_on_approval_and_nothing_for_a_claim_the_server_refuses()
    {
        using var game = new OnlineGame(_server.Url, _folder);
        game.UntilMenuShown();
        game.Until(() => game.Host.TryFindDisplayed<Button>(AdButton) is not null, "the reward button");

        Button button = game.Host.TryFindDisplayed<Button>(AdButton)!;
        Assert.Equal("50", button.Q<Label>(Utils.AdButtonTextName).Text);
        Assert.Contains("palladium-resource-icon", button.Q(Utils.AdButtonIconName).GetClasses());
        // Read before the press, so the later checks compare a gain of 50 and do not depend on the
        // starting balance.
        long before = game.State.Player!.GetCurrencyCount(Currency.Palladium);

        game.Host.PressButton(AdButton);
        game.Until(() => game.Host.TryFindDisplayed<Label>(className: "confirm-dialog-large-count-label") is not null, "the reward dialog");

        Assert.Equal("50", game.Host.TryFindDisplayed<Label>(className: "confirm-dialog-large-count-label")!.Text);
        RenderedPicture.AssertShows(game.Host, game.Host.TryFindDisplayed<VisualElement>(className: "confirm-dialog-particles-container")!, RenderTextureGenerator.RewardConfirmDialogParticles);
        Assert.False(game.Logged("Generator is null after LoadGenerator"));
        // The dialog is still open here: the payment arrives with the approved claim, not with the
        // press on OK.
        Assert.Equal(before + 50, game.State.Player.GetCurrencyCount(Currency.Palladium));
        Assert.True(game.Logged(RewardedAdHandler.ObtainLog + Placement.MainMenu));
        game.PressButtonReading("OK");
        game.Host.Frames(3);
        Assert.Null(game.Host.TryFindDisplayed<Label>(className: "confirm-dialog-large-count-label"));

        // The position is cooling down on the server now: a second claim is answered, and pays nothing.
        int obtained = game.Host.LogCapture.Entries.Count(e => e.Message.StartsWith(RewardedAdHandler.ObtainLog, StringComparison.Ordinal));
        game.Host.PressButton(AdButton);
        // A refused claim puts nothing on the screen to wait for, so the test lets time pass and
        // then checks that balance, dialog and log count are unchanged.
        game.For(2);
        Assert.Equal(before + 50, game.State.Player.GetCurrencyCount(Currency.Palladium));
        Assert.Null(game.Host.TryFindDisplayed<Label>(className: "confirm-dialog-large-count-label"));
        Assert.Equal(obtained, game.Host.LogCapture.Entries.Count(e => e.Message.StartsWith(RewardedAdHandler.ObtainLog, StringComparison.Ordinal)));
        Assert.NotNull(game.Host.TryFindDisplayed<Button>(AdButton));
    }

    [Fact]
    public void With_rewards_switched_off_in_the_remote_configuration_the_menu_shows_no_reward_button()
    {
        // Must be in the server's data directory before the game starts and asks for its
        // configuration. The switch is written as the string "false", not as a JSON boolean.
        File.WriteAllText(Path.Combine(_server.DataDirectory, "remote-config.json"), """{ "ad_is_enabled": "false" }""");
        using var game = new OnlineGame(_server.Url, _folder);
        game.UntilMenuShown();
        // A missing button proves nothing while the answer is still on its way, so the test waits
        // for the logged refusal first.
        game.Until(() => game.Logged(Placement.MainMenu + " not available"), "the placements answer");
        game.For(1);

        Assert.False(RemoteConfig.AdIsEnabled);
        Assert.Null(game.Host.TryFindDisplayed<Button>(AdButton));
        Assert.False(AdManager.Handler!.IsPlacementAvailable(Placement.GameOver));
    }

    [Fact]
    public void A_start_without_network_or_sign_in_hides_the_button_and_asks_for_the_placements_once_both_are_there()
    {
        using var game = new OnlineGame(_server.Url, _folder, online: false, returningInstallation: false);
        game.UntilMenuShown();
        game.For(1);
        Assert.Null(game.Host.TryFindDisplayed<Button>(AdButton));

        game.Online = true;
        // Nothing is pressed or restarted in between: going online alone has to bring the button.
        game.Until(() => game.Host.TryFindDisplayed<Button>(AdButton) is not null, "the reward button once online", seconds: 40);
        Assert.Equal("50", game.Host.TryFindDisplayed<Button>(AdButton)!.Q<Label>(Utils.AdButtonTextName).Text);
    }
}
