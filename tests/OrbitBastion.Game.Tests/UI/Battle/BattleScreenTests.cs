/*
 * Drives battles in a headless host and compares the battle screen with the episode behind it. A
 * test that plays starts an episode, sends taps or keys, advances the host by frames, real seconds
 * or a condition, and then reads texts, classes and positions. The engine's time scale links most
 * of the checks: a dialog or overlay sets it to 0 while the episode keeps its own GameSpeed, and
 * closing the overlay must bring the scale back to that speed. Pausing by key or button differs,
 * as it sets GameSpeed itself to 0.
 */
using System.Globalization;
using System.Numerics;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Presentation;
using OrbitBastion.Game.Tests.Presentation;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Ads;
using OrbitBastion.Game.UI.Battle;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.UI.Battle;

public sealed class BattleScreenTests
{
    // A seasoned profile: strong enough to reach a boss wave without buying anything.
    private const string VeteranUpgrades = "{\"BlasterPower\":30,\"BlasterRateOfFire\":20,\"HardArmor\":40,\"RepairDrones\":20,\"GuidanceSystem\":15}";

    private const string ResultBackgroundClass = "game-end-result__background";

    /// <summary>
    /// Throws when the named element is not a TextElement, so a renamed or retyped element fails
    /// the test at the lookup.
    /// </summary>
    private static string Text(BattleSceneHost game, string name) => ((TextElement)game.Host.Find(name)).Text;

    /// <summary>
    /// The frame between press and release lets the game see the key held down, and the frame after
    /// the release lets it see the key up, so the same key can be pressed again at once.
    /// </summary>
    private static void PressKey(HeadlessHost host, Key key)
    {
        host.Engine.Input.PressKey(key);
        host.Frames(1);
        host.Engine.Input.ReleaseKey(key);
        host.Frames(1);
    }

    /// <summary>
    /// Deals the remaining health plus one full maximum: at 30 of 100 that is 130, so the hit
    /// exceeds what is left by the whole maximum.
    /// </summary>
    private static void KillDefender(GameEpisode episode) =>
        episode.Defender.TakeDamage(episode.Defender.Health + episode.Defender.MaxHealth, null, false);

    [Fact]
    public void A_battle_holds_on_the_ability_choice_then_shows_its_numbers_with_the_defender_in_the_free_middle()
    {
        using var game = new BattleSceneHost();
        // Keeps the opening ability choice on the screen, since the hold it puts on the battle is
        // what the first half checks.
        GameEpisode episode = game.StartBattle(GameMod.Levels, 1, passAbilityScreens: false);

        Assert.True(game.Host.IsShown(AbilityScreens.AbilitiesSelectCloseButton));
        Assert.Equal(0f, game.Host.Engine.Time.TimeScale);
        // Real seconds are used because scaled time stands still at a time scale of 0. Space and
        // Plus follow, the keys that otherwise resume or speed up a battle, and neither may start
        // the waves behind the choice.
        game.Host.RealSeconds(1f);
        PressKey(game.Host, Key.Space);
        PressKey(game.Host, Key.Plus);
        Assert.Equal(0f, game.Host.Engine.Time.TimeScale);
        Assert.Equal(0f, episode.WaveGenerator.Elapsed);

        game.Host.Tap(AbilityScreens.AbilitiesSelectCloseButton);
        game.Host.Frames(2);
        Assert.False(game.Host.IsShown(AbilityScreens.AbilitiesSelectCloseButton));
        Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);
        Assert.Equal("40", Text(game, "credits-value"));
        Assert.Equal("2.0X", Text(game, "game-speed-label"));
        Assert.Equal(" " + episode.WaveGenerator.WaveNumber, Text(game, "wave-number"));
        Assert.Equal(GameSceneUIBehaviour.FormatHealth(episode.Defender.Health), Text(game, "defender-health"));
        // The total depends on the enemies present, so only its form is checked: digits, a dot and
        // two decimals, as in 12.50 but not 12.5.
        Assert.Matches(@"^\d+\.\d\d$", Text(game, "enemies-health-value"));
        Assert.False(game.Host.IsShown("pause-panel"));

        // The battlefield's centre is the middle of what the header and the footer leave free.
        VisualElement info = game.Host.Find("game-info-section-container");
        // The footer is looked up by its class, with an empty name.
        VisualElement footer = game.Host.Find("", GameSceneUIBehaviour.FooterClass);
        Panel panel = info.Panel!;
        // Panel coordinates grow downwards, so the free strip runs from the header's YMax to the
        // footer's Y. With a header ending at 200 and a footer starting at 800, the middle is 500,
        // which is then converted to screen pixels to be comparable with the defender's position.
        float freeMiddle = panel.PanelToScreen(new Vector2(0f, (info.WorldBound.YMax + footer.WorldBound.Y) / 2f)).Y;
        // The defender stands at the world origin, so projecting the origin gives its place on the
        // screen. One pixel either way is allowed for rounding.
        Vector2 defender = game.ScreenPointOf(Vector2.Zero);
        Assert.InRange(defender.Y, freeMiddle - 1f, freeMiddle + 1f);
        Assert.InRange(defender.X, game.Host.Platform.ScreenSize.X / 2f - 1f, game.Host.Platform.ScreenSize.X / 2f + 1f);
        Assert.True(freeMiddle < game.Host.Platform.ScreenSize.Y / 2f, "The footer is taller than the header, so the middle moves up.");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"EmmyImpulse\":0,\"SuperNova\":0}")]
    public void The_attack_zone_fits_between_the_header_and_the_footer_with_or_without_an_ability_row(string? abilities)
    {
        // The slots must name the same abilities as the ability JSON; together they give the row
        // its two children. The null case leaves the saver at its defaults and the row empty.
        var saver = abilities is null ? new MemorySaver() : new MemorySaver { AbilitiesJson = abilities, AbilitySlotsJson = "[\"EmmyImpulse\",\"SuperNova\"]" };
        using var game = new BattleSceneHost(saver);
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        game.Host.Frames(2);
        Assert.Equal(abilities is null ? 0 : 2, game.Host.Find("abilities-block").ChildCount);

        VisualElement info = game.Host.Find("game-info-section-container");
        VisualElement footer = game.Host.Find("", GameSceneUIBehaviour.FooterClass);
        Panel panel = info.Panel!;
        float top = panel.PanelToScreen(new Vector2(0f, info.WorldBound.YMax)).Y;
        float bottom = panel.PanelToScreen(new Vector2(0f, footer.WorldBound.Y)).Y;
        // The zone is a circle around the origin, so its highest, lowest and rightmost points are
        // enough to test: vertically against the header and footer edges, horizontally against the
        // screen edges.
        float radius = episode.Defender.ScanRadius;
        Assert.InRange(game.ScreenPointOf(new Vector2(0f, radius)).Y, top, bottom);
        Assert.InRange(game.ScreenPointOf(new Vector2(0f, -radius)).Y, top, bottom);
        Assert.InRange(game.ScreenPointOf(new Vector2(radius, 0f)).X, 0f, game.Host.Platform.ScreenSize.X);
        // An ability row makes the footer taller, so the centre is recomputed from the measured
        // edges and not compared with a fixed point.
        Assert.InRange(game.ScreenPointOf(Vector2.Zero).Y, (top + bottom) / 2f - 1f, (top + bottom) / 2f + 1f);
    }

    [Fact]
    public void The_speed_buttons_and_keys_stop_at_0_and_2_and_space_pauses_and_resumes()
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);

        game.Host.Tap("increase-game-speed-button");
        Assert.Equal((2f, "2.0X"), (episode.GameSpeed, Text(game, "game-speed-label")));
        // One step is 0.5, so four taps go 2, 1.5, 1, 0.5, 0 and the fifth pushes against the
        // lower limit.
        for (int i = 0; i < 5; i++)
        {
            game.Host.Tap("decrease-game-speed-button");
        }

        Assert.Equal((0f, "0.0X", 0f), (episode.GameSpeed, Text(game, "game-speed-label"), game.Host.Engine.Time.TimeScale));
        Assert.True(game.Host.IsShown("pause-panel"));

        // Speeding up from 0 also ends the pause, so the panel has to disappear without a separate
        // resume.
        PressKey(game.Host, Key.Plus);
        Assert.Equal((0.5f, "0.5X"), (episode.GameSpeed, Text(game, "game-speed-label")));
        Assert.False(game.Host.IsShown("pause-panel"));
        PressKey(game.Host, Key.Plus);
        // The speed is 1 by now, after a second step from 0.5. Space must remember it, because the
        // next press has to return to 1 and not to 0.5 or the maximum.
        PressKey(game.Host, Key.Space);
        Assert.Equal((0f, 0f), (episode.GameSpeed, game.Host.Engine.Time.TimeScale));
        Assert.True(game.Host.IsShown("pause-panel"));
        PressKey(game.Host, Key.Space);
        Assert.Equal((1f, 1f), (episode.GameSpeed, game.Host.Engine.Time.TimeScale));
        PressKey(game.Host, Key.Minus);
        Assert.Equal(0.5f, episode.GameSpeed);
    }

    /// <summary>
    /// Public and static because MemberData finds it by name. The four rows cross both modes with
    /// last and not last, which shows that the restart depends on the level alone and not on the
    /// mode.
    /// </summary>
    public static TheoryData<GameMod, bool, string?> LostBattles => new()
    {
        // mode, level is the last one, the restart button's label key (none: no restart)
        { GameMod.Levels, false, GameSceneUIBehaviour.GameEndResultRestartLevelKey },
        { GameMod.Levels, true, null },
        { GameMod.Unlimited, true, null },
        { GameMod.Unlimited, false, GameSceneUIBehaviour.GameEndResultRestartLevelKey },
    };

    [Theory]
    [MemberData(nameof(LostBattles))]
    public void A_lost_battle_shows_its_result_and_offers_a_restart_unless_the_level_is_the_last(GameMod mode, bool lastLevel, string? restartKey)
    {
        using var game = new BattleSceneHost();
        // The last level is taken from the level count, so adding levels does not break the case;
        // 3 stands for a level with another one after it.
        int level = lastLevel ? game.Levels.GetLevelsCount() : 3;
        GameEpisode episode = game.StartBattle(mode, level);
        game.Host.RealSeconds(2f);

        KillDefender(episode);
        // The result appears only after the game-over wait, and the extra 0.2 seconds carry the
        // test just past it.
        game.Host.RealSeconds(GameEpisode.GameOverWaitSeconds + 0.2f);

        Assert.True(game.Host.IsShown("game-end-result"));
        VisualElement result = game.Host.Find("game-end-result");
        // The mode picks both the style class and the background picture: a lost Levels battle has
        // a look of its own, while Unlimited has one result look.
        Assert.Contains(mode == GameMod.Levels ? GameSceneUIBehaviour.LevelsLoseClass : GameSceneUIBehaviour.UnlimitedClass, result.GetClasses());
        RenderedPicture.AssertShows(game.Host, result.Q(className: ResultBackgroundClass),
            mode == GameMod.Levels ? RenderTextureGenerator.LevelsLoseBackground : RenderTextureGenerator.UnlimitedGameOverBackground);
        Assert.Equal(Locale.__(GameSceneUIBehaviour.GameEndResultTitleKey), Text(game, "game-end-result-title"));
        Assert.Equal(mode == GameMod.Levels, game.Host.IsShown("game_end_result_level_block"));
        if (mode == GameMod.Levels)
        {
            Assert.Equal(level.ToString(CultureInfo.InvariantCulture), Text(game, "game_end_result_level_value"));
        }

        // Expected values are read from the finished episode's statistics, so the check holds
        // however far the battle got before the defender was killed.
        Assert.Equal(episode.Statistics.MaxWave.ToString(CultureInfo.InvariantCulture), Text(game, "game_end_result_wave_value"));
        Assert.Equal(episode.Statistics.EnemiesDestroyed.ToString(CultureInfo.InvariantCulture), Text(game, "game_end_result_enemies_destroyed_value"));
        Assert.Equal(Utilities.ToDynamicNumberString(episode.Statistics.PalladiumReceived), Text(game, "game_end_result_palladium_received_value"));
        Assert.False(game.Host.IsShown("game-end-result__more-palladium-button"));
        // A null key in the test data stands for no restart button, so it decides both whether the
        // button shows and whether its label is compared.
        Assert.Equal(restartKey is not null, game.Host.IsShown("game-end-result__restart-button"));
        if (restartKey is not null)
        {
            Assert.Equal(Locale.__(restartKey), Text(game, "game-end-result__restart-button__label"));
        }

        game.Host.Tap("game-end-result__back-to-menu-button");
        game.Host.Frames(2);
        Assert.False(App.IsGameScene);
    }

    [Fact]
    public void A_won_level_offers_the_next_level_and_its_button_starts_it()
    {
        using var game = new BattleSceneHost();
        game.StartBattle(GameMod.Levels, 1);
        // The result screen appears after a loss as well, so this wait does not prove a win; the
        // win class checked next does.
        game.Host.Until(() => game.Host.IsShown("game-end-result"), 900f, "the result of level 1");

        Assert.Contains(GameSceneUIBehaviour.LevelsWinClass, game.Host.Find("game-end-result").GetClasses());
        RenderedPicture.AssertShows(game.Host, game.Host.Find("game-end-result").Q(className: ResultBackgroundClass), RenderTextureGenerator.LevelsWinBackground);
        Assert.Equal(Locale.__(GameSceneUIBehaviour.GameEndResultLevelCompleteTitleKey), Text(game, "game-end-result-title"));
        Assert.Equal("1", Text(game, "game_end_result_level_value"));
        // After a win the button keeps its restart name, but its label and its action change to
        // the next level.
        Assert.Equal(Locale.__(GameSceneUIBehaviour.GameEndResultNextLevelKey), Text(game, "game-end-result__restart-button__label"));

        game.Host.Tap("game-end-result__restart-button");
        game.Host.Frames(3);
        Assert.True(App.IsGameScene);
        Assert.Equal(2, App.CurrentSelectedLevelNumber);
        // Reads the host's current episode, because the one from StartBattle belongs to the level
        // that has ended.
        Assert.Equal(2, game.Episode.LevelConfig.Number);
    }

    /// <summary>
    /// No stored value means the boss was never met, 0 means met but not beaten, and 1 means
    /// beaten. Only 0 brings the hint.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_boss_hint_shows_only_at_a_later_meeting_with_a_boss_not_yet_beaten(int? storedMeeting, bool hintShown)
    {
        using var game = new BattleSceneHost(new MemorySaver { UpgradesJson = VeteranUpgrades });
        if (storedMeeting is int stored)
        {
            // Stored before the battle starts, so the game finds it as the result of an earlier
            // meeting. The key ends in the boss's class name.
            game.Host.Engine.Preferences.SetInt(Boss.BossDefeatedPrefsKeyPrefix + nameof(PirateFleet), stored);
        }

        GameEpisode episode = game.StartBattle(GameMod.Levels, 4);
        Boss? boss = null;
        bool messageShown = false;
        VisualElement message = game.Host.Find("game-info-section-message");
        // The message is sampled inside the event because it is gone again by the boss wave, as a
        // later check requires. Both handlers are attached before time advances, so neither event
        // can be missed.
        episode.WaveGenerator.WaveBeforeBossReached += () => messageShown = message.ClassListContains(UIBehaviour.FadeInClass);
        episode.WaveGenerator.BossWaveStarted += b => boss = b;
        game.Host.Until(() => boss is not null, 1200f, "the boss wave");

        Assert.True(messageShown, "The boss message shows in the wave before the boss.");

        Assert.Equal(hintShown, BlankModal.DisplayedNow);
        // The hint holds the battle at 0, while a boss without a hint lets it run on at the
        // episode's speed.
        Assert.Equal(hintShown ? 0f : episode.GameSpeed, game.Host.Engine.Time.TimeScale);
        Assert.Equal(Locale.__("boss_name_pirate_fleet"), Text(game, "progress-bar-text-main-label"));
        // The boss's name takes the place of the wave text, so the number has to be emptied or
        // both would show.
        Assert.Equal(string.Empty, Text(game, "wave-number"));
        Assert.Contains(GameSceneUIBehaviour.BossHealthPercentageClass, game.Host.Find("wave-number-progress-bar").GetClasses());
        Assert.DoesNotContain(UIBehaviour.FadeInClass, game.Host.Find("game-info-section-message").GetClasses());
        if (hintShown)
        {
            Assert.Equal(Locale.__("boss_victory_hint_pirate_fleet"), ((TextElement)game.Host.Find("", "confirm-dialog-description-label")).Text);
            // Takes the first button in the dialog's row, the one that closes the hint and lets
            // time run again.
            game.Host.Tap(game.Host.Find("", "confirm-dialog-buttons-row").Children[0]);
            Assert.False(BlankModal.DisplayedNow);
            Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);
        }

        // From now on the wave bar is the boss's health.
        var bar = (ProgressBar)game.Host.Find("wave-number-progress-bar");
        // Waiting for a drop below 90 takes the bar well away from a full reading. No frame passes
        // between this and the comparison, so bar and boss are read in the same state and can be
        // compared exactly.
        game.Host.Until(() => boss!.RemainingPercentageHealth < 90f, 120f, "the boss to be hit");
        Assert.Equal(boss!.RemainingPercentageHealth, bar.Value);
    }

    [Fact]
    public void A_boss_level_won_as_the_target_holds_on_the_memory_block_in_the_reward_dialog_and_pays_it_when_taken()
    {
        // The saved target level is 4, the same level that is started below. That match makes this
        // win count as reaching the target and earns the memory block.
        using var game = new BattleSceneHost(new MemorySaver
        {
            UpgradesJson = VeteranUpgrades,
            LevelStatisticsJson = "{\"TargetLevelNumber\":4,\"TargetLevelCompletedWaves\":0}",
        });
        GameEpisode episode = game.StartBattle(GameMod.Levels, 4);
        episode.SetGameSpeed(GameEpisode.MaxGameSpeed);
        // Has three states: null while the battle has not ended, then true for a win or false for
        // a loss.
        bool? won = null;
        void OnEnded(Statistics statistics, bool completed) => won = completed;
        // The event is static and outlives this battle, so the handler is a named function that
        // the finally block can detach even when an assertion fails. Left attached, it would go on
        // receiving the ends of other tests' battles.
        GameEpisode.GameEpisodeEnded += OnEnded;
        try
        {
            // Also stops when the battle ends without a dialog, so a loss fails at the null check
            // right after and does not use up the whole time limit.
            game.Host.Until(() => game.Host.TryFindDisplayed<Button>(Utils.RewardDialogOkButtonName) is not null || won is not null, 3000f, "the end of the boss level");
            // Read while the dialog is open: the block must not have been paid by then, so the
            // count stays the same until OK and rises by exactly one after it.
            long blocks = game.Player.GetCurrencyCount(Currency.AIMemoryBlock);
            Assert.Null(won);
            Assert.Equal("1", ((TextElement)game.Host.Find("", "confirm-dialog-large-count-label")).Text);
            Assert.Equal(0f, game.Host.Engine.Time.TimeScale);

            // The battle waits for the player as long as it takes.
            game.Host.RealSeconds(5f);
            Assert.Null(won);
            Assert.Equal(blocks, game.Player.GetCurrencyCount(Currency.AIMemoryBlock));

            game.Host.PressButton(Utils.RewardDialogOkButtonName);
            game.Host.Until(() => won is not null, 10f, "the won battle's end");
            Assert.True(won);
            Assert.Equal(blocks + 1, game.Player.GetCurrencyCount(Currency.AIMemoryBlock));
        }
        finally
        {
            GameEpisode.GameEpisodeEnded -= OnEnded;
        }
    }

    [Fact]
    public void The_card_shop_over_the_battle_holds_it_until_the_player_continues()
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);

        // Opened in a running battle, so the 0 read below comes from the shop and not from an
        // opening screen.
        game.Host.Tap(AdditionalScreens.CardShopButtonName);
        Assert.True(game.Host.IsShown(AdditionalScreens.CardShopScreenName));
        Assert.True(game.Host.IsShown("buy-new-card"));
        Assert.Equal(0f, game.Host.Engine.Time.TimeScale);

        game.Host.Tap(AdditionalScreens.ContinueGameButtonName);
        Assert.False(game.Host.IsShown(AdditionalScreens.ContainerName));
        // Compared with the episode's own speed and not with 1, because the shop may only hold
        // time and must leave the chosen speed as it was.
        Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public async Task With_the_card_shop_switched_off_its_button_is_locked_and_opens_nothing()
    {
        using var game = new BattleSceneHost();
        // Copies the normal defaults and replaces one entry. The indexer form overwrites an
        // existing key, where an Add would throw on the duplicate, and the other settings keep
        // their values.
        var defaults = new Dictionary<string, object>(RemoteConfigDefaults.Create(new DeploymentSettings()))
        {
            [RemoteConfigKeys.CardShopIsEnabled] = false,
        };
        var service = new LocalRemoteConfigService();
        await service.SetDefaultsAsync(defaults);
        // Installed before the battle starts, so the switch is already off when the screen sets up
        // its shop button.
        RemoteConfig.Use(service);
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);

        var button = (Button)game.Host.Find(AdditionalScreens.CardShopButtonName);
        Assert.False(button.EnabledSelf);
        Assert.NotNull(button.TryQ(className: Common.LockIconClass));
        // The tap is sent although the button is disabled, to show that the lock blocks the action
        // and is not just a look. The battle must also keep running at its speed.
        game.Host.Tap(button);
        Assert.False(game.Host.IsShown(AdditionalScreens.ContainerName));
        Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_settings_menu_of_the_battle_pauses_and_resumes_it()
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);

        // The music switch tells that the menu is open; the time scale is then checked on both
        // sides of closing it.
        game.Host.Tap("menu-button");
        Assert.True(game.Host.IsShown("menu__music-switch"));
        Assert.Equal(0f, game.Host.Engine.Time.TimeScale);
        game.Host.Tap("menu__close-button");
        Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Cutting off the fraction would turn 0.4 into 0 and read as dead, so anything above 0 and
    /// below 1 shows 1. From 1 upwards the fraction is dropped: 57.9 shows 57, where rounding would
    /// give 58. Negative health is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(-3f, "0")]
    [InlineData(0f, "0")]
    [InlineData(0.4f, "1")]
    [InlineData(1f, "1")]
    [InlineData(1.2f, "1")]
    [InlineData(57.9f, "57")]
    public void Health_reads_0_when_gone_1_for_a_sliver_else_its_whole_part(float health, string shown) =>
        Assert.Equal(shown, GameSceneUIBehaviour.FormatHealth(health));

    [Fact]
    public void The_scene_music_button_flips_its_caption_and_leaves_the_sound_alone()
    {
        using var screens = new ScreenHost();
        var button = new Button { Name = "music-switch" };
        // A fixed size gives the tap an area to hit, as no game layout surrounds this button.
        button.Style.Width = 300f;
        button.Style.Height = 120f;
        Engine.Scenes.SceneObject document = screens.Host.Engine.Instantiate(Common.BaseEmptyDocumentTemplatePath, Vector3.Zero);
        document.GetRequiredComponent<UIDocument>().RootVisualElement.Add(button);
        // The callback hands the button to the component while it is being added, and the two
        // frames after it let component and layout settle before the first tap.
        document.AddComponent<MusicSwitchButton>(switcher => switcher.Button = button);
        screens.Host.Frames(2);
        bool volume = AudioService.VolumeState;

        screens.Host.Tap("music-switch");
        // The first tap must give the off caption, so the button starts out as on; the second
        // brings it back.
        Assert.Equal(MusicSwitchButton.MusicOffText, button.Text);
        screens.Host.Tap("music-switch");
        Assert.Equal(MusicSwitchButton.MusicOnText, button.Text);
        Assert.Equal(volume, AudioService.VolumeState);
    }
}
