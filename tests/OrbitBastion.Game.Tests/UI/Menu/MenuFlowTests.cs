/*
 * Plays the menu as a whole: buying in the workshop and card shop, fighting battles, switching
 * modes and languages, the settings menu, quitting and resetting progress. Each test gets a
 * returning player's game, waits until the menu is shown and then presses buttons by name. Results
 * are checked on several sides: the text on the screen, the player's state, the analytics events
 * and, for quitting and resetting, what was saved. Dialogs cover the menu, so they have to be
 * closed before the next button can be pressed.
 */
using System.Text.Json;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Menu;
using OrbitBastion.Game.UI.Settings;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.UI.Menu;

/// <summary>The menu on the shipped level database, with its battles and shops, played through its buttons.</summary>
public sealed class MenuFlowTests : IDisposable
{
    private readonly MenuGame _game;

    public MenuFlowTests()
    {
        _game = MenuGame.ReturningPlayer(levelsCount: null);
    }

    private HeadlessHost Host => _game.Host;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_workshop_and_the_card_shop_sell_through_their_buttons_and_each_press_is_reported()
    {
        // Sets known balances: unlocking the economy upgrades costs 100 of the 600 palladium, and
        // the 100 star ore has to pay for both a card part and a slot.
        _game.Player.EarnPrice(new Price(Currency.Palladium, 600));
        _game.Player.EarnPrice(new Price(Currency.StarOre, 100));
        _game.UntilMenuShown();
        Assert.Equal("600", Text("palladium-value"));
        Assert.Equal("100", Text("star-ore-value"));

        // Workshop: open the economy upgrades, then buy a permanent blaster level.
        Host.PressButton("upgrade-shop-button");
        Host.PressButton("economy-upgrade-button");
        // The section offers no upgrade buttons until it has been unlocked.
        Assert.Empty(Host.Find("economy-upgrade-buttons-container").Query(className: "upgrade__button"));
        Host.PressButton("economy-unlock-upgrade-button");
        Assert.Equal("500", Text("palladium-value"));
        CloseDialogs();
        Assert.NotEmpty(Host.Find("economy-upgrade-buttons-container").Query(className: "upgrade__button"));

        Host.PressButton("attack-upgrade-button");
        Upgrade power = _game.Player.Upgrades.Single(u => u.Name == "BlasterPower");
        long before = _game.Player.GetCurrencyCount(Currency.Palladium);
        Host.PressButton("upgrade_button_BlasterPower");
        Assert.Equal(1, power.ConstantLevel);
        // The price of the level is left open; only a smaller balance is required, and the label
        // must show it in the game's own number format.
        Assert.True(_game.Player.GetCurrencyCount(Currency.Palladium) < before);
        Assert.Equal(Utilities.ToDynamicNumberString(_game.Player.GetCurrencyCount(Currency.Palladium)), Text("palladium-value"));

        // Card shop: a card part, then a second slot.
        Host.PressButton("card-shop-button");
        Host.PressButton("buy-new-card");
        Assert.Single(_game.Player.Cards, c => c.TotalParts == 1);
        CloseDialogs();
        Host.PressButton("open-new-cell");
        Assert.Equal(2, _game.Player.CardSlots.Count);
        Assert.Equal(Utilities.ToDynamicNumberString(_game.Player.GetCurrencyCount(Currency.StarOre)), Text("star-ore-value"));

        // Holds the button names in the order pressed, once each. The taps CloseDialogs makes are
        // missing from the list, so those must not be reported as button clicks.
        List<JsonElement> events = Events();
        Assert.Equal(
            ["upgrade-shop-button", "economy-upgrade-button", "economy-unlock-upgrade-button", "attack-upgrade-button", "upgrade_button_BlasterPower", "card-shop-button", "buy-new-card", "open-new-cell"],
            events.Where(e => e.GetProperty("event").GetString() == "button_click").Select(e => e.GetProperty("params").GetProperty("button_name").GetString()));
        // Only the blaster level may count as an upgrade purchase; unlocking the economy section
        // must not add a second event.
        JsonElement purchase = Assert.Single(events, e => e.GetProperty("event").GetString() == "purchase_upgrade").GetProperty("params");
        Assert.Equal("permanent", purchase.GetProperty("upgrade_type").GetString());
        Assert.Equal("BlasterPower", purchase.GetProperty("upgrade_name").GetString());
        Assert.Equal(1, purchase.GetProperty("upgrade_level").GetInt64());
    }

    [Fact]
    public void A_level_played_from_the_menu_shows_its_progress_back_in_the_menu_and_the_modes_switch()
    {
        _game.UntilMenuShown();
        Assert.Equal(1, App.CurrentSelectedLevelNumber);
        // No wave of the first level is done yet; the part after the slash depends on the level
        // and is left open.
        Assert.StartsWith("0/", Text("levels_mod_waves-count"), StringComparison.Ordinal);

        PlayBattleAndReturn("the result of level 1");

        // Won: the next level is selected, and the level played reads as complete.
        Statistics global = _game.Player.GlobalStatistics;
        Assert.Equal(2, _game.Player.LevelStatistics.TargetLevelNumber);
        Assert.Equal("2", Text("levels_mod_levels-count"));
        LevelsNameCheck();
        // Goes back from level 2 to the level just won, where the completion block must take the
        // place of the wave counter.
        Host.PressButton("previous-level-button");
        Assert.Equal("1", Text("levels_mod_levels-count"));
        Assert.True(PlayerDriver.IsDisplayed(Host.Find("levels-mod-level-complete-block")));
        Assert.False(PlayerDriver.IsDisplayed(Host.Find("levels-mod-level-wave-count-block")));

        // The endless mode keeps its own record: play it once, then back to the levels.
        Host.Tap(Host.Find("game-mod-unlimited-row"));
        Assert.Equal(GameMod.Unlimited, App.GameMod);
        // The battle of level 1 must not have counted towards the endless mode's enemies.
        Assert.Equal("0", Text("unlimited-mod-enemies-destroyed-count"));
        PlayBattleAndReturn("the end of the endless battle");
        Assert.Equal(GameMod.Unlimited, App.GameMod);
        // The statistics object was fetched before this battle, so the check relies on the game
        // updating that same object.
        Assert.True(global.EnemiesDestroyed > 0);
        Assert.True(global.MaxWave > 0);
        Assert.Equal(global.EnemiesDestroyed.ToString(System.Globalization.CultureInfo.InvariantCulture), Text("unlimited-mod-enemies-destroyed-count"));
        Assert.Equal(global.MaxWave.ToString(System.Globalization.CultureInfo.InvariantCulture), Text("wave-record-info-value"));
        Host.Tap(Host.Find("game-mod-levels-row"));
        Assert.Equal(GameMod.Levels, App.GameMod);
        Assert.True(PlayerDriver.IsDisplayed(Host.Find("mod-levels-level-info-block")));

        // Each battle must report one start and one finish, in that order, before the next one
        // begins.
        string[] names = [.. Events().Select(e => e.GetProperty("event").GetString()!).Where(n => n is "game_start" or "game_finish")];
        Assert.Equal(["game_start", "game_finish", "game_start", "game_finish"], names);
        JsonElement firstWave = Events().First(e => e.GetProperty("event").GetString() == "wave").GetProperty("params");
        Assert.Equal("start", firstWave.GetProperty("status").GetString());
        Assert.Equal(1, firstWave.GetProperty("number").GetInt64());
        Assert.True(firstWave.TryGetProperty("temp_power", out _));
        Assert.Contains(Events(), e => e.GetProperty("event").GetString() == "wave" && e.GetProperty("params").GetProperty("status").GetString() == "finish");
        // Single holds because only one of the two battles ends in defeat: level 1 was won. As the
        // endless mode was played once, the wave of that death is also the record.
        JsonElement death = Events().Single(e => e.GetProperty("event").GetString() == "defender_death").GetProperty("params");
        Assert.Equal(global.MaxWave, death.GetProperty("wave").GetInt64());
    }

    /// <summary>
    /// Expects the menu to be shown and leaves it shown again. The battle scene gets up to 5 s to
    /// appear and the battle itself up to 900 s to end; the ability screens have to be passed
    /// first. The argument describes the awaited result to Until.
    /// </summary>
    private void PlayBattleAndReturn(string what)
    {
        Host.PressButton("start-button");
        Host.Until(() => App.IsGameScene, 5f, "the battle");
        Host.Frames(2);
        Host.PassAbilityScreens();
        Host.Until(() => Host.IsShown("game-end-result"), 900f, what);
        Host.PressButton("game-end-result__back-to-menu-button");
        Host.Frames(2);
        _game.UntilMenuShown();
    }

    [Fact]
    public void The_level_selector_names_the_shipped_levels_in_the_current_language()
    {
        _game.UntilMenuShown();
        LevelsNameCheck();

        // After the language changes the menu scene is started again, so its labels are built anew
        // before the same check is repeated.
        Locale.Configure(null, null, "de");
        App.StartMenuScene();
        Host.Frames(2);
        _game.UntilMenuShown();
        LevelsNameCheck();
    }

    [Fact]
    public void The_about_text_ends_with_the_level_database_version_and_copying_it_is_confirmed()
    {
        _game.UntilMenuShown();
        Host.PressButton("menu-button");
        Host.PressButton("menu__about-game-button");
        string about = Text("", "confirm-dialog-description-label");
        Assert.EndsWith("\n\nconfig version: 2.1.0", about, StringComparison.Ordinal);

        // The first button of the dialog copies the text; the clipboard must hold exactly what the
        // label showed.
        Host.Tap(Host.Find("", "confirm-dialog-buttons-row").Children[0]);
        Assert.Equal(about, Host.Platform.ClipboardText);
        Assert.Equal(Locale.__(SettingsMenuBehaviour.CopySuccessKey), Toast.Service.CurrentText);
    }

    [Fact]
    public void The_settings_menu_and_the_back_key_work_on_the_menu()
    {
        _game.UntilMenuShown();
        Host.PressButton("menu-button");
        // An open settings menu stops game time, and closing it must set the scale back to 1.
        Assert.Equal(0f, Host.Engine.Time.TimeScale);
        Assert.NotNull(Host.TryFindDisplayed<VisualElement>("menu__account-switch"));
        Host.PressButton("menu__close-button");
        Assert.Equal(1f, Host.Engine.Time.TimeScale);

        Host.Engine.Input.PressKey(Engine.Input.Key.Escape);
        Host.Frames(1);
        Host.Engine.Input.ReleaseKey(Engine.Input.Key.Escape);
        Host.Frames(1);
        Assert.Equal(Locale.__("exit_window_title"), Text("", "confirm-dialog-title-label"));
        // Earned with the exit dialog already open and not saved by the test, so these 7 can be in
        // storage only if quitting saved them.
        _game.Player.EarnPrice(new Price(Currency.Palladium, 7));
        Host.Tap(Host.Find("", "confirm-dialog-buttons-row").Children[0]);
        Assert.True(Host.Platform.QuitRequested);
        // Leaving the game from the menu saves first.
        Assert.Equal(7, SavedPalladium());
    }

    [Fact]
    public async Task The_fifth_tap_on_the_title_offers_a_reset_that_forgets_everything_and_quits()
    {
        // A preference outside the player's profile, to show that the reset clears the preferences
        // too.
        _game.State.Engine.Preferences.SetString("Marker", "kept until the reset");
        var service = new LocalRemoteConfigService();
        // Copies the standard defaults and overrides one key, so the reset is allowed and all
        // other settings keep their values. They are set before the service is put to use and
        // before the menu is shown.
        var defaults = new Dictionary<string, object>(RemoteConfigDefaults.Create(new DeploymentSettings()))
        {
            [RemoteConfigKeys.AllowResetProgress] = true,
        };
        await service.SetDefaultsAsync(defaults);
        RemoteConfig.Use(service);
        // Earned and saved, so there is stored progress for the reset to remove; otherwise a
        // balance of 0 at the end would prove nothing.
        _game.Player.EarnPrice(new Price(Currency.Palladium, 300));
        _game.Player.SaveGame();
        _game.UntilMenuShown();

        VisualElement title = Host.Find("", MenuSceneUIBehaviour.GameTitleClass);
        TapTitleUntilTheResetDialog(title);

        // Cancelled, the count starts again: the sixth tap is the first of the next five.
        Host.Tap(Host.Find("", "confirm-dialog-buttons-row").Children[1]);
        Assert.False(BlankModal.DisplayedNow);
        TapTitleUntilTheResetDialog(title);
        Host.Tap(Host.Find("", "confirm-dialog-buttons-row").Children[0]);
        Host.Frames(1);

        Assert.True(Host.Platform.QuitRequested);
        Assert.False(Host.Engine.Preferences.HasKey("Marker"));
        // The application quitting afterwards must not write the old profile back.
        Host.Engine.Application.NotifyQuitting();
        // Opens the database again from the data folder, so the check reads what is stored and not
        // what the running game still holds. A missing account or currency counts as 0.
        var reopened = new LocalStorage(LocalStorage.DBPathIn(Host.DataFolder), Host.Engine.Log);
        Assert.Equal(0, new LocalSave(reopened).BankAccount?[Currency.Palladium] ?? 0);
    }

    [Fact]
    public async Task A_reset_that_fails_is_logged_whole_and_the_game_stays_open_with_the_progress()
    {
        var service = new LocalRemoteConfigService();
        var defaults = new Dictionary<string, object>(RemoteConfigDefaults.Create(new DeploymentSettings()))
        {
            [RemoteConfigKeys.AllowResetProgress] = true,
        };
        await service.SetDefaultsAsync(defaults);
        RemoteConfig.Use(service);
        // Replaces the deletion with a task that has already failed, so the error path runs
        // without touching any data.
        _game.State.DeleteProgress = () => Task.FromException(new IOException("the disk is full"));
        // The error is announced to the host before the tap that causes it.
        Host.ExpectError("Deleting the progress failed");
        _game.UntilMenuShown();

        TapTitleUntilTheResetDialog(Host.Find("", MenuSceneUIBehaviour.GameTitleClass));
        Host.Tap(Host.Find("", "confirm-dialog-buttons-row").Children[0]);
        Host.Frames(1);

        Assert.False(Host.Platform.QuitRequested);
        // The message must be logged exactly once and carry the exception itself, so the cause is
        // not lost.
        LogEntry line = Assert.Single(Host.LogCapture.Lines, e => e.Message == "Deleting the progress failed");
        Assert.Equal("the disk is full", Assert.IsType<IOException>(line.Exception).Message);
    }

    /// <summary>
    /// Taps one time fewer than needed, checks that no dialog is there, then makes the last tap.
    /// With a threshold of 5 the loop makes four taps and the fifth opens the dialog. It expects
    /// the count to be at zero when called.
    /// </summary>
    private void TapTitleUntilTheResetDialog(VisualElement title)
    {
        for (int i = 0; i < ProgressResetBehaviour.ClickTimesToShowResetDialog - 1; i++)
        {
            Host.Tap(title);
        }

        Assert.Null(Host.TryFindDisplayed<Label>(className: "confirm-dialog-description-label"));
        Host.Tap(title);
        Assert.Equal(Locale.__(ProgressResetBehaviour.ResetProgressDescriptionKey), Text("", "confirm-dialog-description-label"));
    }

    /// <summary>
    /// Takes the expected name from the level data by the selected level's id and the current
    /// language. An empty name is ruled out first, since an empty label would otherwise match it.
    /// </summary>
    private void LevelsNameCheck()
    {
        int number = App.CurrentSelectedLevelNumber;
        string expected = App.LevelController.LoadNameStringForCurrentLocale(App.LevelController.LoadLevel(number).Id)!;
        Assert.False(string.IsNullOrEmpty(expected));
        Assert.Equal(expected, Text("level-slider__label"));
    }

    /// <summary>
    /// Builds a new LocalSave from the storage, so it sees only what was saved and not the player's
    /// current balance. It gives 0 when there is no account or no palladium in it.
    /// </summary>
    private static long SavedPalladium() =>
        new LocalSave(App.LocalStorage).BankAccount is { } bank && bank.TryGetValue(Currency.Palladium, out long value) ? value : 0;

    /// <summary>
    /// Works only for elements that carry text; for others the cast throws and the test fails.
    /// </summary>
    private string Text(string name, string? className = null) => ((TextElement)Host.Find(name, className)).Text;

    // Purchases open notices (newly unlocked upgrades, a new card): a dialog closes by its button, a card by a tap beside it.
    private void CloseDialogs()
    {
        // One notice may be followed by another, so each round closes one and runs two frames
        // before looking again. It does nothing when no dialog is open, and after ten rounds the
        // assertion below reports one that will not close.
        for (int i = 0; i < 10 && BlankModal.DisplayedNow; i++)
        {
            if (Host.TryFindDisplayed<VisualElement>(className: "confirm-dialog-buttons-row") is { } row)
            {
                Host.Tap(row.Children[0]);
            }
            else
            {
                // A point close to the corner of the screen, beside the card, where a tap
                // dismisses it.
                Host.TapScreen(new System.Numerics.Vector2(4f, 4f));
            }

            Host.Frames(2);
        }

        Assert.False(BlankModal.DisplayedNow);
    }

    /// <summary>
    /// Reads and parses the reported lines again on each call, so a list fetched earlier does not
    /// contain events that came later.
    /// </summary>
    private List<JsonElement> Events() =>
        [.. _game.AnalyticsLines().Select(line => JsonDocument.Parse(line).RootElement)];
}
