/*
 * Drives the menu scene through a headless host: each test presses or taps controls by element
 * name, advances frames or real seconds, then checks displayed elements, style classes, label
 * texts and the static App and Toast state. The constructor starts one MenuGame as a returning
 * player and Dispose releases it; xUnit builds a new instance per test case, so each case has its
 * own game. Levels, records and preferences a test depends on are written before UntilMenuShown,
 * so that the menu is first displayed from them. Host is the shortcut through which input, time
 * and lookups go.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Loading;
using OrbitBastion.Game.UI.Menu;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Menu;

public sealed class MenuSceneTests : IDisposable
{
    private readonly MenuGame _game;

    public MenuSceneTests()
    {
        _game = MenuGame.ReturningPlayer();
    }

    private HeadlessHost Host => _game.Host;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_start_screen_stays_at_least_two_seconds_and_until_the_progress_is_loaded()
    {
        // Two frames are enough for the progress to count as loaded. That rules out loading as the
        // reason the start screen is still up in the checks below.
        Host.Frames(2);
        Assert.True(App.IsLoaded);
        Assert.NotNull(StartLoadingScreenController.loadingScreenObject);

        // Loading is quick, yet the start screen holds for the minimum time.
        Host.RealSeconds(1.8f);
        // 1.8 seconds plus the two earlier frames stays under the two-second minimum, so the menu
        // must still be hidden although App.IsLoaded is already true.
        Assert.Null(Host.TryFindDisplayed<Button>("start-button"));
        Assert.NotNull(StartLoadingScreenController.loadingScreenObject);

        _game.UntilMenuShown();
        // The lower bound proves the minimum hold. The upper one leaves 0.3 seconds for the change
        // to the menu and catches a start screen that stays on after both conditions are met.
        Assert.InRange(Host.Engine.Time.Real.Time, 2.0, 2.3);
        Assert.Null(StartLoadingScreenController.loadingScreenObject);

        // Back from a battle the progress is loaded already: no start screen at all.
        App.StartMenuScene();
        // Two frames are far less than the two-second hold, so finding the start button here
        // proves that the hold was skipped and not just waited out.
        Host.Frames(2);
        Assert.Null(StartLoadingScreenController.loadingScreenObject);
        Assert.NotNull(Host.TryFindDisplayed<Button>("start-button"));
    }

    [Fact]
    public void The_menu_waits_for_a_slow_progress_load()
    {
        Host.Frames(2);
        // Turning the flag back off imitates a load that is still running. The three seconds that
        // follow exceed the minimum hold, so the flag alone can be what keeps the menu away.
        _game.State.IsLoaded = false;
        Host.RealSeconds(3f);
        Assert.Null(Host.TryFindDisplayed<Button>("start-button"));

        _game.State.IsLoaded = true;
        _game.UntilMenuShown();
        // The minimum time runs alongside the load and does not start again after it: a second
        // hold of two seconds would end near 5.0, well outside this range.
        Assert.InRange(Host.Engine.Time.Real.Time, 3.0, 3.3);
    }

    [Fact]
    public void Tabs_switch_screens_and_every_press_writes_its_analytics_line()
    {
        _game.UntilMenuShown();

        Host.PressButton("upgrade-shop-button");
        Assert.NotNull(Host.TryFindDisplayed<VisualElement>("upgrade-shop-button-container"));
        Assert.Null(Host.TryFindDisplayed<VisualElement>("start-screen-button-container"));
        // The fullscreen background belongs to the shop tab here and must be gone again once the
        // start screen returns, which the end of the test checks. On the tab buttons the logic is
        // inverted: NotActiveClass marks the tabs that are not chosen.
        Assert.True(Host.Find("menu-scene").Q(className: "body").ClassListContains(MenuSceneUIBehaviour.FullscreenBackgroundClass));
        Assert.False(Host.Find("upgrade-shop-button").ClassListContains(UIBehaviour.NotActiveClass));
        Assert.True(Host.Find("start-screen-button").ClassListContains(UIBehaviour.NotActiveClass));

        Host.PressButton("card-shop-button");
        Assert.NotNull(Host.TryFindDisplayed<VisualElement>("card-shop-button-container"));
        Assert.Null(Host.TryFindDisplayed<VisualElement>("upgrade-shop-button-container"));

        Host.PressButton("start-screen-button");
        Assert.NotNull(Host.TryFindDisplayed<Button>("start-button"));
        Assert.False(Host.Find("menu-scene").Q(className: "body").ClassListContains(MenuSceneUIBehaviour.FullscreenBackgroundClass));

        // Matching the quoted event name keeps other analytics events out of the count. Three
        // presses must give exactly three lines, in the order of the presses, so the index of a
        // line identifies its press.
        string[] clicks = _game.AnalyticsLines().Where(l => l.Contains("\"button_click\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, clicks.Length);
        Assert.Contains("\"button_name\":\"upgrade-shop-button\"", clicks[0], StringComparison.Ordinal);
        Assert.Contains("\"button_name\":\"card-shop-button\"", clicks[1], StringComparison.Ordinal);
        Assert.Contains("\"button_name\":\"start-screen-button\"", clicks[2], StringComparison.Ordinal);
    }

    /// <summary>
    /// The last level is 10 and the target is the level the player has reached. With 3 and 3 the
    /// next button is inactive because level 4 is still locked; with 12 and 10 it is inactive
    /// because no level follows, and only that case adds the maximum class. With 11 and 9 the next
    /// level exists and is reached, so both buttons are free.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool> LevelButtons => new()
    {
        // target level, selected level, previous inactive, next inactive, next at maximum
        { 1, 1, true, true, false },
        { 3, 3, false, true, false },
        { 3, 2, false, false, false },
        { 12, 10, false, true, true },
        { 11, 9, false, false, false },
    };

    [Theory]
    [MemberData(nameof(LevelButtons))]
    public void The_level_buttons_follow_the_selected_and_the_reached_level(int target, int selected, bool previousInactive, bool nextInactive, bool nextAtMaximum)
    {
        // Both levels are set before the menu is shown, so the assertions check its first display
        // and not a later refresh.
        _game.Player.LevelStatistics.TargetLevelNumber = target;
        App.CurrentSelectedLevelNumber = selected;
        _game.UntilMenuShown();

        VisualElement previous = Host.Find("previous-level-button");
        VisualElement next = Host.Find("next-level-button");
        Assert.Equal(previousInactive, previous.ClassListContains(MenuSceneUIBehaviour.LevelButtonInactiveClass));
        Assert.Equal(nextInactive, next.ClassListContains(MenuSceneUIBehaviour.LevelButtonInactiveClass));
        Assert.Equal(nextAtMaximum, next.ClassListContains(MenuSceneUIBehaviour.LevelButtonInactiveMaximumClass));
        Assert.Equal(MenuGame.LevelNamePrefix + selected, ((Label)Host.Find("level-slider__label")).Text);
        Assert.Equal(selected.ToString(System.Globalization.CultureInfo.InvariantCulture), ((Label)Host.Find("levels_mod_levels-count")).Text);
        // The two blocks exclude each other: the wave count belongs to the target level, still
        // being played, and the complete block to a selected level that differs from it. Target 3
        // with selection 2 therefore shows the complete block.
        Assert.Equal(selected == target, PlayerDriver.IsDisplayed(Host.Find("levels-mod-level-wave-count-block")));
        Assert.Equal(selected != target, PlayerDriver.IsDisplayed(Host.Find("levels-mod-level-complete-block")));
    }

    [Fact]
    public void The_next_level_control_refuses_a_locked_level_with_its_name_and_is_silent_at_the_last_level()
    {
        _game.Player.LevelStatistics.TargetLevelNumber = 3;
        // Two completed waves on target level 3 are what later reads as "2/5", once that level is
        // selected.
        _game.Player.LevelStatistics.TargetLevelCompletedWaves = 2;
        App.CurrentSelectedLevelNumber = 2;
        _game.UntilMenuShown();

        // Level 2 is below the target of 3, so this step is allowed and lands on the target level,
        // where the wave count is shown.
        Host.PressButton("next-level-button");
        Assert.Equal(3, App.CurrentSelectedLevelNumber);
        Assert.Equal("2/5", ((Label)Host.Find("levels_mod_waves-count")).Text);

        // The second press would lead to level 4, beyond the target. The selection stays at 3, and
        // the toast names level 3, the one to finish first, not the locked one.
        Host.PressButton("next-level-button");
        Assert.Equal(3, App.CurrentSelectedLevelNumber);
        Assert.Equal("First complete the level «Nebula 3»", Toast.Service.CurrentText);

        Host.PressButton("previous-level-button");
        Assert.Equal(2, App.CurrentSelectedLevelNumber);
        Assert.True(PlayerDriver.IsDisplayed(Host.Find("levels-mod-level-complete-block")));
    }

    [Fact]
    public void At_the_last_level_the_next_control_does_nothing()
    {
        // A target of 11 means that level 10 is no longer the one being played, so a locked level
        // cannot be the reason for standing still. The missing toast separates this case from the
        // refusal of a locked level.
        _game.Player.LevelStatistics.TargetLevelNumber = 11;
        App.CurrentSelectedLevelNumber = 10;
        _game.UntilMenuShown();

        Host.PressButton("next-level-button");
        Assert.Equal(10, App.CurrentSelectedLevelNumber);
        Assert.Null(Toast.Service.CurrentText);
    }

    [Fact]
    public void The_mode_rows_switch_between_the_level_and_the_unlimited_mode()
    {
        // These two values come back as the label texts "17" and "420" after the switch to the
        // unlimited mode.
        _game.Player.GlobalStatistics.MaxWave = 17;
        _game.Player.GlobalStatistics.EnemiesDestroyed = 420;
        _game.UntilMenuShown();

        Host.Tap(Host.Find("game-mod-unlimited-row"));
        Assert.Equal(GameMod.Unlimited, App.GameMod);
        Assert.NotNull(Host.TryFindDisplayed<VisualElement>("mod-unlimited-level-info-block"));
        Assert.Null(Host.TryFindDisplayed<VisualElement>("mod-levels-level-info-block"));
        // The inactive class sits on the row that is not chosen, so it has to change sides when
        // the player switches back.
        Assert.True(Host.Find("game-mod-levels-row").ClassListContains(MenuSceneUIBehaviour.GameModInactiveClass));
        Assert.Equal("17", ((Label)Host.Find("wave-record-info-value")).Text);
        Assert.Equal("420", ((Label)Host.Find("unlimited-mod-enemies-destroyed-count")).Text);

        Host.Tap(Host.Find("game-mod-levels-row"));
        Assert.Equal(GameMod.Levels, App.GameMod);
        Assert.NotNull(Host.TryFindDisplayed<VisualElement>("mod-levels-level-info-block"));
        Assert.True(Host.Find("game-mod-unlimited-row").ClassListContains(MenuSceneUIBehaviour.GameModInactiveClass));
    }

    // The endless row, not chosen, beside the chosen campaign: open, it is dimmed no more than the
    // chosen row (only its frame tells which is chosen); closed, it looks locked.
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_endless_row_looks_open_from_the_notice_on_and_locked_while_the_mode_is_closed(int targetLevel, bool open)
    {
        _game.Player.LevelStatistics.TargetLevelNumber = targetLevel;
        // The notice appears only while this key is missing. Removing it makes the notice due in
        // the open case and shows that target level 0 suppresses it even then.
        Host.Engine.Preferences.DeleteKey(MenuSceneUIBehaviour.UnlimitedModUnlockedModalShownPrefsKey);
        _game.UntilMenuShown();
        // Without a dialog the lookup gives null, which is not equal to the title, so the
        // comparison yields the false expected for the closed mode.
        Assert.Equal(open, Host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label")?.Text == "Endless defence is open");
        CloseUnlimitedNotice();
        // Half a second gives styles that change over time room to settle before their resolved
        // values are read.
        Host.RealSeconds(0.5f);

        VisualElement endless = Host.Find(MenuSceneUIBehaviour.UnlimitedRowName);
        VisualElement campaign = Host.Find(MenuSceneUIBehaviour.LevelsRowName);
        // The row carries the inactive class in both cases, so the class cannot tell open from
        // locked. The opacity does: 1 when open, at most 0.6 when closed.
        Assert.True(endless.ClassListContains(MenuSceneUIBehaviour.GameModInactiveClass));
        Assert.NotEqual(campaign.ResolvedStyle.BorderColor, endless.ResolvedStyle.BorderColor);
        Assert.Equal(1f, campaign.ResolvedStyle.Opacity);
        if (open)
        {
            Assert.Equal(1f, endless.ResolvedStyle.Opacity);
        }
        else
        {
            Assert.InRange(endless.ResolvedStyle.Opacity, 0f, 0.6f);
        }
    }

    [Fact]
    public void A_player_without_a_reached_level_is_told_the_unlimited_mode_is_closed()
    {
        _game.Player.LevelStatistics.TargetLevelNumber = 0;
        _game.UntilMenuShown();

        // With target level 0 the tap is refused: the mode stays on Levels and the toast explains
        // why.
        Host.Tap(Host.Find("game-mod-unlimited-row"));
        Assert.Equal(GameMod.Levels, App.GameMod);
        Assert.Equal("Endless defence opens after your first battle", Toast.Service.CurrentText);

        // The notice leaves the buttons of the start screen free, even when it runs to two lines.
        Toast.Show(Locale.__(MenuSceneUIBehaviour.NextLevelUnavailableMessageKey) + " «" + MenuGame.LevelNamePrefix + "1 with a long name»");
        // The new text needs a layout pass before WorldBound describes the toast at its real size.
        Host.Frames(2);
        Rect toast = Host.Find("", ToastService.ToastClass).WorldBound;
        foreach (string name in (string[])["start-button", "game-mod-levels-row", "game-mod-unlimited-row", "start-screen-button"])
        {
            // An intersection of zero height means that the toast and the button share no area.
            Assert.Equal(0f, Rect.Intersect(toast, Host.Find(name).WorldBound).Height);
        }
    }

    [Fact]
    public void The_unlimited_mode_notice_shows_once_per_installation()
    {
        Host.Engine.Preferences.DeleteKey(MenuSceneUIBehaviour.UnlimitedModUnlockedModalShownPrefsKey);
        _game.UntilMenuShown();
        Assert.NotNull(Host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label"));
        Assert.Equal("Endless defence is open", Host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label")!.Text);
        CloseUnlimitedNotice();
        Assert.Null(Host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label"));
        // The key is what remembers the notice. It is written by the time the dialog is closed,
        // and the second menu start below depends on it.
        Assert.True(Host.Engine.Preferences.HasKey(MenuSceneUIBehaviour.UnlimitedModUnlockedModalShownPrefsKey));

        App.StartMenuScene();
        Host.Frames(3);
        // The start button proves that the menu is up again, so the missing dialog on the next
        // line is not just a menu that has yet to appear.
        Assert.NotNull(Host.TryFindDisplayed<Button>("start-button"));
        Assert.Null(Host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label"));
    }

    [Fact]
    public void The_leaderboard_needs_the_server_and_the_community_link_opens_only_web_pages()
    {
        _game.UntilMenuShown();

        Host.PressButton("rating-button");
        Assert.Equal("The leaderboard needs a connection to the game server", Toast.Service.CurrentText);

        Host.PressButton("discord-button");
        // The link comes from the remote configuration, so the test takes its expectation from the
        // same value: one opened page if it starts with "http", which covers https too, and none
        // otherwise.
        string url = OrbitBastion.Game.Economy.RemoteConfiguration.RemoteConfig.DiscordUrl;
        if (url.StartsWith("http", StringComparison.Ordinal))
        {
            // Uri normalises an address, for example by adding the slash after a bare host, so the
            // expected text is brought into that form before the comparison.
            Assert.Equal([new Uri(url).AbsoluteUri], Host.Platform.OpenedUrls);
        }
        else
        {
            Assert.Empty(Host.Platform.OpenedUrls);
        }
    }

    [Fact]
    public void The_start_button_starts_the_battle()
    {
        _game.UntilMenuShown();

        Host.PressButton("start-button");
        // The active scene is read one frame after the press, which gives the scene change time to
        // happen.
        Host.Frames(1);
        Assert.Equal((int)SceneCodes.Game, Host.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Contains(_game.AnalyticsLines(), l => l.Contains("\"game_start\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Does nothing when no dialog is displayed, so the theory can call it in the closed case as
    /// well. With a dialog up, it taps the displayed element of class "button" and expects one to
    /// exist.
    /// </summary>
    private void CloseUnlimitedNotice()
    {
        if (Host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label") is not null)
        {
            Host.Tap(Host.TryFindDisplayed<Button>(className: "button")!);
        }
    }
}
