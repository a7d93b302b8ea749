/*
 * Plays the game headlessly from the menu and checks that finished battles are stored as runs and
 * shown on the statistics screen. StartBattle takes a shown menu into a running battle, while Seed
 * writes made-up runs straight to local storage where the battle itself is not the point. Tests
 * then drive the screen by button names and let a couple of frames pass before reading the layout.
 * Stored runs are compared with the live episode's statistics or with the seeded values.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.History;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI.RunHistory;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.History;

public sealed class RunHistoryFlowTests
{
    [Fact]
    public void A_won_a_lost_and_a_left_battle_are_each_recorded_and_listed_on_the_statistics_screen()
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();

        // The episode is kept so that its statistics can still be compared with the stored run
        // after the battle scene is gone.
        GameEpisode won = StartBattle(game);
        // No input is given, so the battle has to run its full course and be won unaided, hence
        // the far longer limit than for the lost one.
        game.Host.Until(() => game.Host.IsShown("game-end-result"), 900f, "the result of level 1");
        game.Host.PressButton("game-end-result__back-to-menu-button");
        game.UntilMenuShown();

        GameEpisode lost = StartBattle(game);
        // The damage exceeds the current health by a full MaxHealth, so the Defender falls at
        // once.
        lost.Defender.TakeDamage(lost.Defender.Health + lost.Defender.MaxHealth, null, false);
        game.Host.Until(() => game.Host.IsShown("game-end-result"), 20f, "the result of the lost battle");
        game.Host.PressButton("game-end-result__back-to-menu-button");
        game.UntilMenuShown();

        GameEpisode left = StartBattle(game);
        // Leaving through the battle's own menu leads straight back to the main menu, with no
        // result panel to dismiss.
        game.Host.PressButton("menu-button");
        game.Host.PressButton("menu__exit-button");
        game.UntilMenuShown();

        List<RunRecord> runs = game.State.LocalStorage!.ReadRecentRuns(10);
        // Runs come newest first, so index 0 is the battle left, 1 the lost one and 2 the won one.
        // The rows on the screen keep that order.
        Assert.Equal([RunEnding.Left, RunEnding.Lost, RunEnding.Won], runs.Select(r => r.Ending));
        RunRecord wonRun = runs[2];
        Assert.Equal((GameMod.Levels, 1), (wonRun.Mode, wonRun.Level));
        Assert.Equal(won.Statistics.MaxWave, wonRun.Waves);
        Assert.Equal(won.Statistics.EnemiesDestroyed, wonRun.Kills);
        Assert.Equal(won.Statistics.PalladiumReceived, wonRun.Palladium);
        // The battle's starting credits and every kill's pay count as earned.
        Assert.True(wonRun.Credits > GameEpisode.InitialNumberOfCredits);
        // The battle runs at double speed by default: more game time than real time passed.
        Assert.True(wonRun.GameSeconds > wonRun.RealSeconds && wonRun.RealSeconds > 3.0, $"{wonRun.GameSeconds} game s, {wonRun.RealSeconds} real s");
        Assert.InRange((DateTime.UtcNow - wonRun.EndedAt).TotalMinutes, 0, 30);
        Assert.Equal(lost.Statistics.EnemiesDestroyed, runs[1].Kills);
        Assert.Equal(left.Statistics.MaxWave, runs[0].Waves);

        game.Host.PressButton(MenuUi.StatisticsButtonName);
        game.Host.Frames(2);
        VisualElement[] rows = [.. game.Host.Find(StatisticsScreen.RunsListName).Query(className: StatisticsScreen.RunRowClass)];
        Assert.Equal(3, rows.Length);
        // The list takes the room the charts leave: every row is there to be seen, not squeezed to nothing.
        VisualElement list = game.Host.Find(StatisticsScreen.RunsListName);
        Assert.True(list.Layout.Height >= 3 * rows[0].Layout.Height && rows[0].Layout.Height > 20f, $"list {list.Layout}, row {rows[0].Layout}");
        Assert.Contains("statistics-run--left", rows[0].GetClasses());
        Assert.Contains("statistics-run--won", rows[2].GetClasses());
        Assert.Contains(won.Statistics.EnemiesDestroyed.ToString(System.Globalization.CultureInfo.InvariantCulture), rows[2].Q<Label>(className: "statistics-run__numbers").Text);
        Assert.False(game.Host.IsShown(StatisticsScreen.NoRunsName));

        game.Host.PressButton(StatisticsScreen.CloseButtonName);
        game.Host.Frames(2);
        Assert.False(game.Host.IsShown(StatisticsScreen.ScreenName));
        // The menu must be usable again once the screen is closed. The battle this press starts is
        // not looked at.
        game.Host.PressButton("start-button");
    }

    [Fact]
    public void Clearing_asks_first_and_a_cancel_keeps_every_run()
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        Seed(game, Enumerable.Range(0, 3).Select(i => Run(GameMod.Unlimited, i + 4)));

        game.Host.PressButton(MenuUi.StatisticsButtonName);
        game.Host.Frames(2);
        Assert.Equal(3, game.Host.Find(StatisticsScreen.RunsListName).Query(className: StatisticsScreen.RunRowClass).Count);

        // Clearing takes two presses: this one only opens the question, and the cancel or confirm
        // button answers it.
        game.Host.PressButton(StatisticsScreen.ClearButtonName);
        game.Host.Frames(2);
        game.Host.PressButton(StatisticsScreen.ClearCancelButtonName);
        game.Host.Frames(2);
        // Storage and list are checked separately, since either could lose the runs without the
        // other.
        Assert.Equal(3, game.State.LocalStorage!.ReadRecentRuns(10).Count);
        Assert.Equal(3, game.Host.Find(StatisticsScreen.RunsListName).Query(className: StatisticsScreen.RunRowClass).Count);

        game.Host.PressButton(StatisticsScreen.ClearButtonName);
        game.Host.Frames(2);
        game.Host.PressButton(StatisticsScreen.ClearConfirmButtonName);
        game.Host.Frames(2);
        Assert.Empty(game.State.LocalStorage.ReadRecentRuns(10));
        Assert.Empty(game.Host.Find(StatisticsScreen.RunsListName).Query(className: StatisticsScreen.RunRowClass));
        Assert.True(game.Host.IsShown(StatisticsScreen.NoRunsName));
        // The base line is a quad of its own, so an empty chart still draws one.
        Assert.Equal(1, Chart(game, StatisticsScreen.WavesChartName).DrawnQuads);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(500, RunChartSeries.MaxBars)]
    public void The_charts_draw_a_bar_per_run_up_to_their_width_over_a_base_line(int endlessRuns, int bars)
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        // Level runs count towards palladium per minute but not towards the endless waves.
        Seed(game, Enumerable.Range(0, endlessRuns).Select(i => Run(GameMod.Unlimited, 1 + (i % 40))).Append(Run(GameMod.Levels, 30)));

        game.Host.PressButton(MenuUi.StatisticsButtonName);
        game.Host.Frames(2);

        RunChart waves = Chart(game, StatisticsScreen.WavesChartName);
        Assert.Equal(1 + bars, waves.DrawnQuads);
        // RunCount counts all the runs that qualify, even when there are more of them than bars.
        Assert.Equal(endlessRuns, waves.Series!.RunCount);
        RunChart palladium = Chart(game, StatisticsScreen.PalladiumChartName);
        Assert.Equal(endlessRuns + 1, palladium.Series!.RunCount);
        Assert.Equal(1 + Math.Min(endlessRuns + 1, RunChartSeries.MaxBars), palladium.DrawnQuads);
        if (bars > 0)
        {
            // The tallest bar reaches the top of the chart and no bar leaves it.
            float top = waves.DrawnVertices.ToArray().Min(v => v.Position.Y);
            // Y grows downwards, so 0 is the upper edge. Bars are scaled to the largest value,
            // which is why even a single run of 1 wave fills the height.
            Assert.Equal(0f, top, 0.01f);
            Assert.All(waves.DrawnVertices.ToArray(), v => Assert.InRange(v.Position.X, 0f, waves.ContentRect.Width));
        }
    }

    [Theory]
    [InlineData("en-US", "Abilities: Supernova ×1, Black Hole Generator ×3", "Upgrades bought: Rate of fire +2, Hard armour +1", "Abilities: none")]
    [InlineData("ko", "능력: 초신성 ×1, 블랙홀 생성기 ×3", "구매한 업그레이드: 연사 속도 +2, 강화 장갑 +1", "능력: 없음")]
    [InlineData("zh_Hans", "技能：", "购买的升级：", "技能：无")]
    public void A_pressed_run_opens_to_show_its_abilities_and_upgrades_and_a_second_press_closes_it(string locale, string abilities, string upgrades, string noAbilities)
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        // The locale is set before the statistics screen is opened, so that its texts are made in
        // that language.
        Game.I18N.Locale.Configure(null, null, locale);
        Seed(game, [
            Run(GameMod.Levels, 5) with
            {
                // Stored in the order they were fired; listed in the game's order of abilities.
                Abilities = new Dictionary<string, int> { ["BlackHoleGenerator"] = 3, ["SuperNova"] = 1 },
                Upgrades = new Dictionary<string, int> { ["BlasterRateOfFire"] = 2, ["HardArmor"] = 1 },
            },
            Run(GameMod.Unlimited, 2),
        ]);
        List<RunRecord> runs = game.State.LocalStorage!.ReadRecentRuns(10);
        // Row names are built from the stored Id, which is why the runs are read back first. Seed
        // makes the later entry the newer one, so the detailed run is at index 1 and the bare one
        // at index 0.
        string rich = StatisticsScreen.RunRowNamePrefix + runs[1].Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string bare = StatisticsScreen.RunRowNamePrefix + runs[0].Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

        game.Host.PressButton(MenuUi.StatisticsButtonName);
        game.Host.Frames(2);
        VisualElement row = game.Host.Find(rich);
        float closedHeight = row.Layout.Height;
        // Passing null for the name looks up by class alone, so this covers the details of both
        // rows.
        Assert.False(game.Host.IsShown(null, StatisticsScreen.RunDetailClass));

        game.Host.PressButton(rich);
        game.Host.Frames(2);
        Assert.StartsWith(abilities, row.Q<Label>(className: StatisticsScreen.RunAbilitiesClass).Text);
        Assert.StartsWith(upgrades, row.Q<Label>(className: StatisticsScreen.RunUpgradesClass).Text);
        // A piece of a translation key in the text would mean that a name was shown untranslated.
        Assert.DoesNotContain("ability_", row.Q<Label>(className: StatisticsScreen.RunAbilitiesClass).Text);
        Assert.DoesNotContain("upgrade_", row.Q<Label>(className: StatisticsScreen.RunUpgradesClass).Text);
        // The row grows to hold the detail, and the list still scrolls to the run below it.
        Assert.True(row.Layout.Height > closedHeight + 20f, $"{closedHeight} → {row.Layout.Height}");

        game.Host.PressButton(bare);
        game.Host.Frames(2);
        Assert.Equal(noAbilities, game.Host.Find(bare).Q<Label>(className: StatisticsScreen.RunAbilitiesClass).Text);

        game.Host.PressButton(rich);
        game.Host.Frames(2);
        Assert.False(PlayerDriver.IsDisplayed(row.Q(className: StatisticsScreen.RunDetailClass)));
        Assert.Equal(closedHeight, row.Layout.Height, 0.5f);
        // Rows open and close independently: closing the first leaves the second open.
        Assert.True(PlayerDriver.IsDisplayed(game.Host.Find(bare).Q(className: StatisticsScreen.RunDetailClass)));
    }

    // When the window is closed: "battle" mid-battle, "fallen" in the wait after the Defender fell, "result"
    // on the result panel, after the run was recorded.
    [Theory]
    [InlineData("battle", RunEnding.Left)]
    [InlineData("fallen", RunEnding.Lost)]
    [InlineData("result", RunEnding.Lost)]
    public void Closing_the_game_in_a_battle_records_the_run_once_and_the_next_start_lists_it(string when, RunEnding ending)
    {
        // Both games use this folder, so the second start reads what the first one stored. The
        // fresh Guid keeps the cases and parallel runs apart.
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
        try
        {
            int kills;
            // The first game is disposed before the second opens the same folder, so the run has
            // to be found in what was stored, not in memory.
            using (MenuGame game = MenuGame.ReturningPlayer(dataFolder: folder))
            {
                game.UntilMenuShown();
                GameEpisode episode = StartBattle(game);
                if (when != "battle")
                {
                    episode.Defender.TakeDamage(episode.Defender.Health + episode.Defender.MaxHealth, null, false);
                    // Two frames let the fall take effect but end well before the result panel,
                    // which is the "fallen" case.
                    game.Host.Frames(2);
                }

                if (when == "result")
                {
                    game.Host.Until(() => game.Host.IsShown("game-end-result"), 20f, "the result of the lost battle");
                }

                // The count is taken before quitting, while the episode is still known to be
                // there.
                kills = episode.Statistics.EnemiesDestroyed;
                // What the window does when its frame is closed.
                game.Host.Engine.Application.NotifyQuitting();
                game.Host.Frames(2);
            }

            using (MenuGame again = MenuGame.ReturningPlayer(dataFolder: folder))
            {
                again.UntilMenuShown();
                // Exactly one run may exist. In the "result" case it was recorded before the
                // window closed, so quitting must not add a second.
                RunRecord run = Assert.Single(again.State.LocalStorage!.ReadRecentRuns(10));
                Assert.Equal((ending, kills, GameMod.Levels), (run.Ending, run.Kills, run.Mode));
                // StartBattle lets 4 real seconds go by, so a run recorded without its elapsed
                // time would fail here.
                Assert.True(run.RealSeconds > 3.0, $"{run.RealSeconds} s");
                again.Host.PressButton(MenuUi.StatisticsButtonName);
                again.Host.Frames(2);
                Assert.Single(again.Host.Find(StatisticsScreen.RunsListName).Query(className: StatisticsScreen.RunRowClass));
            }
        }
        finally
        {
            // Both games are disposed by now, so neither still works in the folder when it is
            // removed.
            Directory.Delete(folder, recursive: true);
        }
    }

    // The player looks at the abilities before a battle and goes: through the back key's dialog, or by
    // closing the window.
    [Theory]
    [InlineData("exit")]
    [InlineData("window")]
    public void A_battle_left_at_its_ability_screen_before_it_began_is_no_run(string how)
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        // StartBattle is not used here because it would pass the ability screen and so begin the
        // battle.
        game.Host.PressButton("start-button");
        game.Host.Until(() => App.IsGameScene && game.Host.IsShown(AbilityScreens.AbilitiesSelectCloseButton), 10f, "the ability screen");
        // Time spent on the ability screen must not count as a run, so some of it is allowed to
        // pass.
        game.Host.RealSeconds(2f);

        if (how == "exit")
        {
            game.Host.Engine.Input.PressKey(Engine.Input.Key.Escape);
            // The key is held for a frame so that the game sees it pressed before it is released.
            game.Host.Frames(1);
            game.Host.Engine.Input.ReleaseKey(Engine.Input.Key.Escape);
            game.Host.Frames(1);
            // The dialog's buttons are reached by position. The first one confirms leaving, as the
            // wait for the menu shows.
            game.Host.Tap(game.Host.Find("", "confirm-dialog-buttons-row").Children[0]);
            game.UntilMenuShown();
        }
        else
        {
            game.Host.Engine.Application.NotifyQuitting();
            game.Host.Frames(2);
        }

        Assert.Empty(game.State.LocalStorage!.ReadRecentRuns(10));
    }

    /// <summary>
    /// Needs the menu to be on screen and returns a battle that is already under way, past its
    /// ability screens.
    /// </summary>
    private static GameEpisode StartBattle(MenuGame game)
    {
        game.Host.PressButton("start-button");
        game.Host.Until(() => App.IsGameScene, 10f, "the battle");
        game.Host.Frames(2);
        game.Host.PassAbilityScreens();
        // The checks for more than 3 real seconds depend on this wait, so shortening it would
        // break them.
        game.Host.RealSeconds(4f);
        return game.State.GameEpisode ?? throw new InvalidOperationException("No battle is running.");
    }

    /// <summary>
    /// The cast fails the test at once if the name belongs to some other kind of element.
    /// </summary>
    private static RunChart Chart(MenuGame game, string name) => (RunChart)game.Host.Find(name);

    /// <summary>
    /// Call it before opening the statistics screen, as the tests here do. Whatever end time a run
    /// carries is overwritten: runs end 30 minutes apart in the order given, so the last one is the
    /// newest and is listed first.
    /// </summary>
    private static void Seed(MenuGame game, IEnumerable<RunRecord> runs)
    {
        DateTime at = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach (RunRecord run in runs)
        {
            at = at.AddMinutes(30);
            game.State.LocalStorage!.SaveRun(run with { EndedAt = at });
        }
    }

    /// <summary>
    /// Figures are derived from the waves so that runs can be told apart: 5 waves give 35 kills and
    /// 55 palladium. Only level runs carry a level number, endless ones have 0.
    /// </summary>
    private static RunRecord Run(GameMod mode, int waves) => new()
    {
        Mode = mode,
        Level = mode == GameMod.Levels ? 3 : 0,
        Waves = waves,
        Kills = waves * 7,
        Palladium = waves * 11,
        RealSeconds = 120,
        GameSeconds = 240,
        Ending = RunEnding.Lost,
    };

    private static class MenuUi
    {
        public const string StatisticsButtonName = Game.UI.Menu.MenuSceneUIBehaviour.StatisticsButtonName;
    }
}

/// <summary>
/// Starts the game through its launch options instead of the menu helper, to check that the command
/// line can open the statistics screen directly. The options are parsed first, then launched on a
/// headless host without a server, and the static services are cleared up at the end.
/// </summary>
public sealed class StatisticsLaunchTests
{
    [Fact]
    public void The_statistics_screen_flag_opens_it_over_the_menu_without_a_battle()
    {
        LaunchOptions options = LaunchOptions.Parse(["--screen", LaunchScreenNames.Statistics]);
        Assert.False(options.Battle);
        // The screen name decides whether a battle is started: the settings screen still comes
        // with one, the statistics screen does not.
        Assert.True(LaunchOptions.Parse(["--screen", LaunchScreenNames.Settings]).Battle);

        using var host = new HeadlessHost();
        GameLaunch.ExpectOffline(host);
        try
        {
            GameLauncher.Launch(host.Engine, options with { Server = GameLaunch.NoServer });
            host.Until(() => host.IsShown(StatisticsScreen.ScreenName), 20f, "the statistics screen");
            Assert.False(App.IsGameScene);
            // Nothing was seeded or played, so the screen shows its notice for an empty history.
            Assert.True(host.IsShown(StatisticsScreen.NoRunsName));
        }
        finally
        {
            // The services may be null if the launch failed early. They are disposed before the
            // reset because they are reached through the static state, and the host goes last,
            // when the method ends.
            App.State.Services?.Dispose();
            GameStatics.Reset();
        }
    }
}
