/*
 * Plays reward offers end to end: a GameServer process state, an OnlineGame talking to it, and
 * taps on the buttons as a player would make them. StartAsync brings up both and waits until the
 * placements have arrived, then OpenScreenWithOffer plays on to the wanted screen and returns its
 * button. Results are read in several places, so that a payment is counted and not just seen: the
 * player's currency, the dialog, the game's log and analytics file, and the server's table of
 * claims. Expected depends on the running battle for the result panel, so it is called after that
 * screen is open.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Tests.Online;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.Game.UI.Ads;
using OrbitBastion.Game.UI.Battle;
using OrbitBastion.TestKit.Battle;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Ads;

/// <summary>
/// The reward buttons of the level start, the battle and the result panel against the real server's
/// placements and claims, played from the menu's start button.
/// </summary>
public sealed class BattleRewardTests : IAsyncLifetime
{
    /// <summary>
    /// The big number in the reward dialog. The tests take a displayed label of this class as the
    /// sign that the dialog is open.
    /// </summary>
    private const string CountLabelClass = "confirm-dialog-large-count-label";
    private const string LevelStartButton = AbilitiesSelectScreenUIBehaviour.AdButtonName;
    /// <summary>
    /// The menu's offer has the same name, as StartAsync shows, so a search for it tells the two
    /// apart only by the scene that is open.
    /// </summary>
    private const string GameScreenButton = "ad-button";
    private const string GameOverButton = MorePalladiumButton.ButtonName;

    // The server's shipped placements, in their order there: Main_Menu, Game_Screen, Game_Over, Level_Start.
    private static readonly Dictionary<Placement, int> ShippedIndex = new()
    {
        [Placement.GameScreen] = 1,
        [Placement.GameOver] = 2,
        [Placement.LevelStart] = 3,
    };

    /// <summary>
    /// The game's data folder. xUnit makes a new instance of the class for each test case, so no
    /// two cases share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("orbit-battle-ads-").FullName;
    /// <summary>
    /// Null until a test starts the server, so DisposeAsync must allow for a test that failed
    /// before that. Claims and the restart need it set.
    /// </summary>
    private GameServer? _server;

    public static TheoryData<Placement> Screens => [Placement.LevelStart, Placement.GameScreen, Placement.GameOver];

    /// <summary>
    /// Nothing is started here, because the tests give the server different settings.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Runs after the test's own game has been disposed by its using. The server stops next, and
    /// the folder goes last, when the game no longer holds files in it.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task A_donated_placement_is_shown_with_its_value_and_paid_once_with_the_reward_dialog_on_approval(Placement placement)
    {
        using OnlineGame game = await StartAsync();
        // The full path of a reward: press, claim, approval, dialog, confirmation, and then a
        // second try where a button is left.
        Button button = OpenScreenWithOffer(game, placement);
        (Currency currency, long amount) = Expected(game, placement);
        // The result panel offers a bonus on top of what the battle paid and shows it with a plus;
        // the other two show the bare amount.
        Assert.Equal(placement == Placement.GameOver ? "+" + amount : amount.ToString(CultureInfo.InvariantCulture), button.Q<Label>(Utils.AdButtonTextName).Text);
        Assert.Contains(Utils.CurrencyIconClasses[currency], button.Q(Utils.AdButtonIconName).GetClasses());
        long before = game.State.Player!.GetCurrencyCount(currency);

        // The point is taken once, before the press, because the button may be gone or covered
        // later while the clicks go on at the same place.
        System.Numerics.Vector2 where = button.Panel!.PanelToScreen(button.WorldBound.Center);
        game.Host.TapScreen(where);
        if (placement == Placement.GameScreen)
        {
            // The battle holds still from the press until the player has seen the reward.
            Assert.Equal(GameEpisode.PauseGameSpeed, game.Host.Engine.Time.TimeScale);
        }

        // An impatient player goes on clicking until the reward shows, and a little after; a mouse's
        // click comes down and up within one frame.
        void QuickClick()
        {
            game.Host.Engine.Input.PressPointer(where);
            game.Host.Engine.Input.ReleasePointer(where);
            game.Host.Frames(1);
        }

        // The condition clicks each time it is checked, so many presses fall between the first tap
        // and the answer. They must not turn into further claims.
        game.Until(() =>
        {
            QuickClick();
            return game.Host.TryFindDisplayed<Label>(className: CountLabelClass) is not null;
        }, "the reward dialog");
        // Two more clicks at the same point must neither close the dialog nor reach the button
        // behind it.
        QuickClick();
        QuickClick();
        if (placement == Placement.GameScreen)
        {
            // The back key leaves the reward dialog where it is, and the battle with it.
            game.Host.Engine.Input.PressKey(Engine.Input.Key.Escape);
            game.Host.Frames(1);
            game.Host.Engine.Input.ReleaseKey(Engine.Input.Key.Escape);
            game.Host.Frames(1);
            Assert.Equal(GameEpisode.PauseGameSpeed, game.Host.Engine.Time.TimeScale);
        }

        // With null as the status, refused claims count too, so this proves that the repeated
        // clicks sent nothing more to the server.
        Assert.Equal(1, Claims(PositionOf(placement), null));
        Assert.Equal(amount.ToString(CultureInfo.InvariantCulture), game.Host.TryFindDisplayed<Label>(className: CountLabelClass)!.Text);
        // The reward is in the account as soon as the dialog shows, without waiting for its OK
        // button.
        Assert.Equal(before + amount, game.State.Player.GetCurrencyCount(currency));
        // Both parts must be on the same line. The closing brace after the amount makes the number
        // match to its end: 25 would not match a value of 250.
        Assert.Contains(AnalyticsLines(game), line => line.Contains("\"event\":\"ad_reward_obtain\"", StringComparison.Ordinal)
            && line.Contains($"\"placement\":\"{placement}\",\"currency\":\"{currency}\",\"value\":{amount}}}", StringComparison.Ordinal));
        if (placement == Placement.GameOver)
        {
            long received = game.State.GameEpisode!.PalladiumReceived;
            // The panel shows the battle's earnings and the bonus side by side; 5 received with a
            // bonus of 5 would read "5+5".
            Assert.Equal($"{received}+{amount}", ((Label)game.Host.Find(MorePalladiumButton.PalladiumReceivedName)).Text);
        }

        game.Host.PressButton(Utils.RewardDialogOkButtonName);
        game.Host.Frames(3);
        Assert.Null(game.Host.TryFindDisplayed<Label>(className: CountLabelClass));
        if (placement == Placement.GameScreen)
        {
            // The pause that began with the press ends when the dialog is confirmed.
            Assert.Equal(game.State.GameEpisode!.GameSpeed, game.Host.Engine.Time.TimeScale);
        }

        // Once paid, the level start and the result panel take their offers away; the battle's button
        // stays, and a second claim is refused by the server's cooldown and pays nothing.
        if (game.Host.TryFindDisplayed<Button>(ButtonName(placement)) is { } again)
        {
            // Only the battle may still show its button here; for the other two placements,
            // finding one is a failure.
            Assert.Equal(Placement.GameScreen, placement);
            game.Host.Tap(again);
            game.Until(() => game.Logged(DonatedAdHandler.ClaimRefusedWarning + "cooldown"), "the refused second claim");
            game.Host.Frames(2);
            Assert.Null(game.Host.TryFindDisplayed<Label>(className: CountLabelClass));
            // A refusal opens no dialog that could end the pause, so the battle must go on by
            // itself.
            Assert.Equal(game.State.GameEpisode!.GameSpeed, game.Host.Engine.Time.TimeScale);
        }

        // Checked again after the second try, which must have added nothing.
        Assert.Equal(before + amount, game.State.Player.GetCurrencyCount(currency));
        Assert.Equal(1, Claims(PositionOf(placement), "approved"));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task A_claim_the_server_refuses_pays_nothing_and_the_button_follows_the_list_in_the_servers_answer(Placement placement)
    {
        using OnlineGame game = await StartAsync();
        // The offer is on screen with the old value before the server changes its own, which is
        // what makes the claim go wrong.
        Button button = OpenScreenWithOffer(game, placement);
        (Currency currency, long amount) = Expected(game, placement);
        long before = game.State.Player!.GetCurrencyCount(currency);

        // The operator raised the offer meanwhile: the game's claim names the old value, and the server refuses it.
        int index = ShippedIndex[placement];
        // Differs from the shipped values, 1 at the level start and 25 in the battle, so that old
        // and new can be told apart.
        long raised = placement == Placement.LevelStart ? 3 : 60;
        // No frames meanwhile: on a slow machine the restart would otherwise play minutes of the battle
        // (a boss and its hint, a fallen Defender) before the player's tap.
        Task restart = Task.Run(() => _server!.RestartAsync($"--Rewards:Applications:a07f3b9e4:Placements:{index}:Value={raised}"));
        // Blocks this thread on purpose: the game's frames run on it, so the battle stands still.
        // The restart runs through Task.Run and can finish meanwhile.
        Assert.True(SpinWait.SpinUntil(() => restart.IsCompleted, TimeSpan.FromMinutes(2)), "The server did not restart.");
        // IsCompleted is also true for a task that failed, so success is checked on its own, with
        // the exception as the message.
        Assert.True(restart.IsCompletedSuccessfully, restart.Exception?.ToString());
        game.Host.Tap(button);
        game.Until(() => game.Logged(DonatedAdHandler.ClaimRefusedWarning + "mismatch"), "the refused claim");
        game.Host.Frames(2);

        Assert.Equal(before, game.State.Player.GetCurrencyCount(currency));
        Assert.Null(game.Host.TryFindDisplayed<Label>(className: CountLabelClass));
        // The obtain log is written for a paid reward, so its absence shows that the refusal did
        // not take the paying path.
        Assert.False(game.Logged(RewardedAdHandler.ObtainLog + placement));
        Assert.Equal(Locale.__(Utils.RewardNotAvailableKey), Toast.Service.CurrentText);
        if (placement != Placement.LevelStart)
        {
            // The battle goes on after a refusal.
            Assert.Equal(game.State.GameEpisode!.GameSpeed, game.Host.Engine.Time.TimeScale);
        }

        Button shown = game.Host.TryFindDisplayed<Button>(ButtonName(placement)) ?? throw new InvalidOperationException("The offer went away.");
        Assert.True(shown.EnabledSelf);
        // The result panel works out its bonus from the battle's palladium, so the raised value
        // shows on the other two only, and only there does the expected payment change.
        if (placement != Placement.GameOver)
        {
            Assert.Equal(raised.ToString(CultureInfo.InvariantCulture), shown.Q<Label>(Utils.AdButtonTextName).Text);
            amount = raised;
        }

        // The answer's list is the one the next claim names, so that one is approved.
        game.Host.Tap(shown);
        game.Until(() => game.Host.TryFindDisplayed<Label>(className: CountLabelClass) is not null, "the reward dialog");
        Assert.Equal(before + amount, game.State.Player.GetCurrencyCount(currency));
        // The refused claim must not start the cooldown, or the second would have been refused as
        // well.
        Assert.Equal((1, 1), (Claims(PositionOf(placement), "mismatch"), Claims(PositionOf(placement), "approved")));
    }

    /// <summary>
    /// Pairs a screen with the button by which the player leaves it: on to the battle, or back to
    /// the menu. The battle's own screen is not among them.
    /// </summary>
    public static TheoryData<Placement, string> LeftScreens => new()
    {
        { Placement.LevelStart, AbilitiesSelectScreenUIBehaviour.CloseButtonName },
        { Placement.GameOver, GameSceneUIBehaviour.BackToMenuButtonName },
    };

    [Theory]
    [MemberData(nameof(LeftScreens))]
    public async Task A_claim_whose_screen_the_player_leaves_before_the_answer_still_pays_once(Placement placement, string leave)
    {
        using OnlineGame game = await StartAsync();
        Button button = OpenScreenWithOffer(game, placement);
        (Currency currency, long amount) = Expected(game, placement);
        long before = game.State.Player!.GetCurrencyCount(currency);

        // Both clicks in one frame: the screen is gone before any answer can arrive.
        Button leaveButton = game.Host.TryFindDisplayed<Button>(leave)!;
        // The presses are queued without a frame between them, the offer first, so that the claim
        // is sent before the screen closes. Both buttons were looked up beforehand, while they
        // were still displayed.
        game.Host.Engine.Input.PressPointer(button.Panel!.PanelToScreen(button.WorldBound.Center));
        game.Host.Engine.Input.ReleasePointer(button.Panel!.PanelToScreen(button.WorldBound.Center));
        game.Host.Engine.Input.PressPointer(leaveButton.Panel!.PanelToScreen(leaveButton.WorldBound.Center));
        game.Host.Engine.Input.ReleasePointer(leaveButton.Panel!.PanelToScreen(leaveButton.WorldBound.Center));
        game.Host.Frames(1);
        // Confirms the order the test is about: the screen has been left and the reward has not
        // been obtained yet.
        Assert.False(game.Logged(RewardedAdHandler.ObtainLog + placement));

        game.Until(() => game.Logged(RewardedAdHandler.ObtainLog + placement), "the answer to the claim");
        // Gives a dialog that came late the time to appear, so that its absence below means
        // something.
        game.For(1);
        // Paid quietly: no dialog over the battle or the menu the player went on to.
        Assert.Null(game.Host.TryFindDisplayed<Label>(className: CountLabelClass));
        Assert.Equal(before + amount, game.State.Player.GetCurrencyCount(currency));
        Assert.Equal(1, Claims(PositionOf(placement), null));
        // One event in the analytics file, to match the one claim on the server and the one
        // payment.
        Assert.Single(AnalyticsLines(game), line => line.Contains("\"event\":\"ad_reward_obtain\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_approval_in_the_frame_of_the_press_on_to_battle_pays_once_and_holds_the_battle_until_the_dialog_is_confirmed()
    {
        using OnlineGame game = await StartAsync();
        Button button = OpenScreenWithOffer(game, Placement.LevelStart);
        long before = game.State.Player!.GetCurrencyCount(Currency.AIMemoryBlock);
        Button toBattle = game.Host.TryFindDisplayed<Button>(AbilitiesSelectScreenUIBehaviour.CloseButtonName)!;
        System.Numerics.Vector2 toBattleAt = toBattle.Panel!.PanelToScreen(toBattle.WorldBound.Center);

        // The player's click on "To battle" comes in with the frame that brings the server's approval.
        void ClickToBattle(AdReward reward)
        {
            game.Host.Engine.Input.PressPointer(toBattleAt);
            game.Host.Engine.Input.ReleasePointer(toBattleAt);
        }

        game.Host.Tap(button);
        // The handler raises this event when the reward is obtained, so the click is queued at
        // that moment, which no waiting from outside could hit reliably.
        AdManager.Handler!.RewardObtain += ClickToBattle;
        try
        {
            // The finally below takes the click off again even if the approval does not come in
            // time, because the handler is reached through a static member.
            game.Until(() => game.Logged(RewardedAdHandler.ObtainLog + Placement.LevelStart), "the approval");
        }
        finally
        {
            AdManager.Handler.RewardObtain -= ClickToBattle;
        }

        game.Host.Frames(3);
        // The click was swallowed: the dialog shows the level start's reward of 1, the select
        // screen is still there behind it, and time stands at 0.
        Assert.Equal("1", game.Host.TryFindDisplayed<Label>(className: CountLabelClass)?.Text);
        Assert.True(game.Host.IsShown(AbilitiesSelectScreenUIBehaviour.CloseButtonName), "The battle started behind the reward dialog.");
        Assert.Equal(0f, game.Host.Engine.Time.TimeScale);

        game.Host.PressButton(Utils.RewardDialogOkButtonName);
        game.Host.Frames(2);
        // With the dialog confirmed, the same button works again and starts the battle.
        StartBattle(game);
        Assert.False(game.Host.IsShown(AbilitiesSelectScreenUIBehaviour.CloseButtonName));
        Assert.Equal(game.State.GameEpisode!.GameSpeed, game.Host.Engine.Time.TimeScale);
        Assert.Equal(before + 1, game.State.Player.GetCurrencyCount(Currency.AIMemoryBlock));
        Assert.Equal(1, Claims(PositionOf(Placement.LevelStart), null));
    }

    [Fact]
    public async Task A_placement_whose_time_has_not_come_is_hidden_and_appears_once_the_device_clock_has_passed_it()
    {
        // One hour ahead by the real clock. The "O" format keeps the offset, so the moment does
        // not depend on a time zone.
        string later = DateTimeOffset.UtcNow.AddHours(1).ToString("O", CultureInfo.InvariantCulture);
        using OnlineGame game = await StartAsync($"--Rewards:Applications:a07f3b9e4:Placements:3:AvailableFrom={later}");
        OpenLevelStart(game);
        Assert.Null(game.Host.TryFindDisplayed<Button>(LevelStartButton));

        // Moves the device's clock two hours on, one hour past the start time. The server's clock
        // is not touched.
        game.Host.Platform.ClockOffset = TimeSpan.FromHours(2);
        game.Host.Frames(2);
        // The start times are checked against the clock once a minute.
        Assert.Null(game.Host.TryFindDisplayed<Button>(LevelStartButton));
        // One second more than the minute between checks, so that one of them is certain to fall
        // within the wait.
        game.Host.RealSeconds(61f);

        Button button = game.Host.TryFindDisplayed<Button>(LevelStartButton) ?? throw new InvalidOperationException("The offer did not appear.");
        Assert.Equal("1", button.Q<Label>(Utils.AdButtonTextName).Text);
        Assert.Contains(Utils.CurrencyIconClasses[Currency.AIMemoryBlock], button.Q(Utils.AdButtonIconName).GetClasses());
    }

    [Fact]
    public async Task Game_over_without_a_donated_entry_grants_a_reward_of_no_palladium_at_once_and_the_panel_pays_its_bonus()
    {
        using OnlineGame game = await StartAsync("--Rewards:Applications:a07f3b9e4:Placements:2:Position=Retired_Position");
        // The setting renames the third placement, index 2, so the server has no entry for
        // Game_Over, and yet the button must be offered.
        Button button = OpenScreenWithOffer(game, Placement.GameOver);
        // Worked out before the tap from the battle's earnings, since the panel pays this amount
        // itself and the reward carries 0.
        long bonus = MorePalladiumButton.Bonus(game.State.GameEpisode!.PalladiumReceived);
        long before = game.State.Player!.GetCurrencyCount(Currency.Palladium);
        var granted = new List<AdReward>();
        AdManager.Handler!.RewardObtain += granted.Add;

        game.Host.Tap(button);

        // No round trip to the server: the tap's own frames pay.
        AdReward reward = Assert.Single(granted);
        // The reward names a price of 0, so the whole rise in palladium checked next comes from
        // the panel's bonus.
        Assert.Equal(new AdReward(Placement.GameOver, new Price(Currency.Palladium, 0)), reward);
        Assert.Equal(before + bonus, game.State.Player.GetCurrencyCount(Currency.Palladium));
        Assert.Null(game.Host.TryFindDisplayed<Button>(GameOverButton));
        // Nothing was recorded under the name, which shows that the grant was made without asking
        // the server.
        Assert.Equal(0, Claims("Game_Over", null));
        // Removes the handler added above: two delegates made from the same method of the same
        // list are equal.
        AdManager.Handler.RewardObtain -= granted.Add;
    }

    [Fact]
    public async Task With_rewards_switched_off_no_screen_of_a_battle_shows_a_reward_button()
    {
        // Starts the server directly, because StartAsync waits for the menu's offer, which does
        // not appear when rewards are off.
        _server = await GameServer.StartAsync();
        // Written before the game is created, so that the game finds the switch off from its first
        // request.
        File.WriteAllText(Path.Combine(_server.DataDirectory, "remote-config.json"), """{ "ad_is_enabled": "false" }""");
        var game = new OnlineGame(_server.Url, _folder);
        using (game)
        {
            game.UntilMenuShown();
            // Waits until the placements have been answered. Without this, a missing button could
            // simply mean that the list had not arrived.
            game.Until(() => game.Logged(Placement.MainMenu + " not available"), "the placements answer");
            OpenLevelStart(game);
            Assert.Null(game.Host.TryFindDisplayed<Button>(LevelStartButton));
            StartBattle(game);
            game.For(1);
            Assert.Null(game.Host.TryFindDisplayed<Button>(GameScreenButton));
            EndBattleWithPalladium(game);
            // Makes sure the battle earned something, so that the missing button is not the result
            // of an empty battle.
            Assert.True(game.State.GameEpisode!.PalladiumReceived > 1);
            Assert.Null(game.Host.TryFindDisplayed<Button>(GameOverButton));
        }
    }

    /// <summary>
    /// Starts a server with the given settings, written like command-line arguments, and a game in
    /// the menu with the placements loaded. The caller disposes the game, the class the server.
    /// </summary>
    private async Task<OnlineGame> StartAsync(params string[] settings)
    {
        _server = await GameServer.StartAsync(settings);
        var game = new OnlineGame(_server.Url, _folder);
        game.UntilMenuShown();
        // The menu's offer is the sign that the placements have arrived.
        game.Until(() => game.Host.TryFindDisplayed<Button>("ad-button") is not null, "the placements");
        return game;
    }

    /// <summary>
    /// Each later screen is reached through the earlier ones: LevelStart stops at the select
    /// screen, GameScreen goes on into the battle, and GameOver also plays it to its end. The wait
    /// at the end covers offers that appear some frames after their screen.
    /// </summary>
    private static Button OpenScreenWithOffer(OnlineGame game, Placement placement)
    {
        OpenLevelStart(game);
        if (placement != Placement.LevelStart)
        {
            StartBattle(game);
        }

        if (placement == Placement.GameOver)
        {
            EndBattleWithPalladium(game);
        }

        string name = ButtonName(placement);
        game.Until(() => game.Host.TryFindDisplayed<Button>(name) is not null, "the offer of " + placement);
        return game.Host.TryFindDisplayed<Button>(name)!;
    }

    /// <summary>
    /// Goes from the menu to the select screen, closing the news of a new ability first if the
    /// level brings one. The battle is held when it returns.
    /// </summary>
    private static void OpenLevelStart(OnlineGame game)
    {
        game.Host.PressButton("start-button");
        // && binds tighter than ||, so the game scene is required for the select screen only, and
        // the news window is enough by itself.
        game.Until(() => App.IsGameScene && game.Host.IsShown(AbilitiesSelectScreenUIBehaviour.CloseButtonName) || game.Host.IsShown(AbilityScreens.AbilityReceivedCloseButton), "the ability screens");
        if (game.Host.IsShown(AbilityScreens.AbilityReceivedCloseButton))
        {
            game.Host.Tap(AbilityScreens.AbilityReceivedCloseButton);
            game.Host.Frames(2);
        }

        game.Host.Frames(2);
    }

    /// <summary>
    /// Needs the select screen open with no dialog over it; closing it lets the battle run.
    /// </summary>
    private static void StartBattle(OnlineGame game)
    {
        game.Host.Tap(AbilitiesSelectScreenUIBehaviour.CloseButtonName);
        game.Host.Frames(2);
    }

    // The Defender fights on its own until the battle has paid a few palladium, then falls.
    private static void EndBattleWithPalladium(OnlineGame game)
    {
        GameEpisode episode = game.State.GameEpisode!;
        episode.SetGameSpeed(GameEpisode.MaxGameSpeed);
        // At least 5 palladium are awaited, since the result panel's bonus is worked out from
        // them. The top game speed set above shortens the wait.
        game.Host.Until(() => episode.PalladiumReceived >= 5, 600f, "palladium from kills");
        // More damage than the Defender's whole health, so that it falls at once.
        episode.Defender.TakeDamage(episode.Defender.Health + episode.Defender.MaxHealth, null, false);
        game.Until(() => game.Host.IsShown("game-end-result"), "the result panel");
    }

    /// <summary>
    /// The first two amounts are the values the server ships. The last is read from the battle, so
    /// it is right only once the battle has ended and its earnings no longer grow.
    /// </summary>
    private static (Currency Currency, long Amount) Expected(OnlineGame game, Placement placement) => placement switch
    {
        Placement.LevelStart => (Currency.AIMemoryBlock, 1),
        Placement.GameScreen => (Currency.Palladium, 25),
        _ => (Currency.Palladium, MorePalladiumButton.Bonus(game.State.GameEpisode!.PalladiumReceived)),
    };

    private static string ButtonName(Placement placement) => placement switch
    {
        Placement.LevelStart => LevelStartButton,
        Placement.GameScreen => GameScreenButton,
        _ => GameOverButton,
    };

    /// <summary>
    /// The server's names for the placements, as stored with its claims: LevelStart is
    /// "Level_Start" there, so the enum name would find no rows.
    /// </summary>
    private static string PositionOf(Placement placement) => placement switch
    {
        Placement.LevelStart => "Level_Start",
        Placement.GameScreen => "Game_Screen",
        _ => "Game_Over",
    };

    /// <summary>
    /// The file may not exist before the first event is written; that counts as no lines and not as
    /// an error.
    /// </summary>
    private static string[] AnalyticsLines(OnlineGame game)
    {
        string file = Path.Combine(game.Host.DataFolder, LocalAnalyticsService.FileName);
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    /// <summary>The claims the server recorded for a position, with one answer or with any.</summary>
    private long Claims(string position, string? status)
    {
        string path = Path.Combine(_server!.DataDirectory, "orbit-bastion-server.db");
        // Opens the server's own database beside the running server, for reading only. Without
        // pooling, disposing the connection really closes the file, which a pooled one would keep
        // open.
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // A null status switches the second condition off: Claims("Game_Over", null) counts every
        // answer, Claims("Game_Over", "approved") the approved ones.
        command.CommandText = "SELECT COUNT(*) FROM reward_claims WHERE position = $position AND ($status IS NULL OR status = $status)";
        command.Parameters.AddWithValue("$position", position);
        // The SQLite library wants DBNull for a null parameter and throws on a plain null.
        command.Parameters.AddWithValue("$status", (object?)status ?? DBNull.Value);
        // SQLite returns a count as a boxed long, which can be unboxed only to long.
        return (long)command.ExecuteScalar()!;
    }
}
