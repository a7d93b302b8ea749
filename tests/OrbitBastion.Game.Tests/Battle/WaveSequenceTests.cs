/*
 * Checks the order and timing of waves, boss and battle end against a running arena. Each test
 * first sets the loadout or leaves the default, then starts an episode, subscribes to its events
 * and only then calls StartTimer, because the first wave is reported as soon as the timer runs.
 * Time is advanced in steps that stop just before and just after an expected moment, such as 29.9
 * and 30.2 seconds. Wave timing runs on game seconds, while the delay after the Defender's death
 * runs on real seconds. The last tests cover what ending and destroying an episode report.
 */
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Battle;

public sealed class WaveSequenceTests
{
    private static LevelConfig Level(int waves, bool boss)
    {
        LevelConfig level = BattleArena.FlatLevel(waves, countMin: 1, countMax: 2);
        if (boss)
        {
            level.BossLevels = [new BossLevel { Type = (int)EnemyType.PirateFleet, HealthPercent = 100, DamagePercent = 10, ReloadTime = 2 }];
        }

        return level;
    }

    /// <summary>
    /// All four events go into one list, so a test can compare their order across events.
    /// WaveNumber is read inside the handlers and therefore shows the number the generator holds at
    /// that very moment. Call this before StartTimer, or the first wave is missing from the list.
    /// </summary>
    private static List<string> Record(GameEpisode episode)
    {
        var log = new List<string>();
        WaveGenerator waves = episode.WaveGenerator;
        waves.WaveNumberChanged += n => log.Add($"wave {n}");
        waves.WaveBeforeBossReached += () => log.Add($"before boss {waves.WaveNumber}");
        waves.TargetWaveReached += () => log.Add($"target {waves.WaveNumber}");
        waves.BossWaveStarted += boss => log.Add($"boss {boss.EnemyType} {waves.WaveNumber}");
        return log;
    }

    [Fact]
    public void A_boss_level_brings_its_boss_as_the_wave_after_its_last_and_nothing_after()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.HardArmor, 1e9f).Set(LoadoutValue.BlasterPower, 1000f);
        GameEpisode episode = arena.Start(Level(3, boss: true));
        List<string> log = Record(episode);
        episode.WaveGenerator.StartTimer();
        // Three waves of 30 seconds bring the boss at 90; the further 40 seconds would reveal a
        // wave that wrongly followed it.
        arena.GameSeconds(3 * 30f + 40f);

        // The generator already holds 3 when it announces the wave before the boss, so that entry
        // comes ahead of "wave 3". The boss counts as wave 4, and on a boss level that is the
        // target wave, reported before the boss itself.
        Assert.Equal(["wave 1", "wave 2", "before boss 3", "wave 3", "wave 4", "target 4", "boss PirateFleet 4"], log);
        Assert.False(episode.WaveGenerator.IsRunning);
        Assert.Equal(4, episode.Statistics.MaxWave);
    }

    [Fact]
    public void A_level_without_boss_ends_its_loop_thirty_seconds_after_the_last_wave_without_a_new_number()
    {
        using var arena = new BattleArena();
        // Harmless guns: the last wave stays alive, so the level is not won (and its loop ended) early.
        arena.Profile.FixedLoadout.Set(LoadoutValue.HardArmor, 1e9f).Set(LoadoutValue.HyperJump, 100f).Set(LoadoutValue.BlasterPower, 0f);
        GameEpisode episode = arena.Start(Level(3, boss: false));
        List<string> log = Record(episode);
        episode.WaveGenerator.StartTimer();
        arena.GameSeconds(0.1f);

        // Every wave but the last is jumped over at once.
        Assert.Equal(["wave 1", "wave 2", "wave 3", "target 3"], log);
        // The guns do no damage, so credits above the starting number cannot come from kills.
        Assert.True(arena.Profile.Balance[Currency.Credits] > GameEpisode.InitialNumberOfCredits);
        // This reaches 29.9 seconds, with the loop still waiting on the last wave; the next step
        // reaches 30.2, past its end.
        arena.GameSeconds(29.8f);
        Assert.True(episode.WaveGenerator.IsRunning);
        arena.GameSeconds(0.3f);
        Assert.False(episode.WaveGenerator.IsRunning);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void The_waiting_phase_pays_the_wave_income()
    {
        using var arena = new BattleArena();
        // Fractions are cut, not rounded: 7.9 credits pay 7 and 2.5 palladium pay 2.
        arena.Profile.FixedLoadout.Set(LoadoutValue.CollectingCreditsAfterWave, 7.9f).Set(LoadoutValue.CollectingPalladiumAfterWave, 2.5f).Set(LoadoutValue.HardArmor, 1e9f);
        GameEpisode episode = arena.Start(Level(5, boss: false));
        var states = new List<WaveGeneratorState>();
        episode.WaveGenerator.OnStateChanged += states.Add;
        episode.WaveGenerator.StartTimer();
        // The waiting phase begins 25 seconds into a wave. Balances are read at 24.9 and again at
        // 25.1, so the difference is the wave income, and generation returns by 30.1. The
        // generation phase at the start is not reported as a state change.
        arena.GameSeconds(24.9f);
        long creditsBefore = arena.Profile.Balance[Currency.Credits];
        long palladiumBefore = arena.Profile.Balance.GetValueOrDefault(Currency.Palladium);
        arena.GameSeconds(0.2f);

        Assert.Equal([WaveGeneratorState.Waiting], states);
        Assert.Equal(creditsBefore + 7, arena.Profile.Balance[Currency.Credits]);
        Assert.Equal(palladiumBefore + 2, arena.Profile.Balance[Currency.Palladium]);
        arena.GameSeconds(5f);
        Assert.Equal([WaveGeneratorState.Waiting, WaveGeneratorState.Generation], states);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_pirate_boss_level_is_won_when_all_are_dead_and_pays_a_memory_block_only_as_the_target_level(bool targetLevel, long blocks)
    {
        using var arena = new BattleArena();
        arena.Profile.CurrentLevelIsTarget = targetLevel;
        arena.Profile.FixedLoadout.Set(LoadoutValue.HardArmor, 1e9f).Set(LoadoutValue.BlasterPower, 30f).Set(LoadoutValue.BlasterRateOfFire, 4f);
        GameEpisode episode = arena.Start(Level(1, boss: true));
        Boss? boss = null;
        int liveBeforeBoss = -1;
        int liveWithBoss = -1;
        // The target event comes before the boss event, so this count still lacks the boss and its
        // ring, and the difference between the two counts is what the boss brought. Were either
        // event missed, its -1 would spoil that difference.
        episode.WaveGenerator.TargetWaveReached += () => liveBeforeBoss = episode.EnemyController.LiveEnemyCount;
        episode.WaveGenerator.BossWaveStarted += b =>
        {
            boss = b;
            liveWithBoss = episode.EnemyController.LiveEnemyCount;
        };
        bool? won = null;
        GameEpisode.GameEpisodeEnded += (_, completed) => won = completed;
        episode.WaveGenerator.StartTimer();
        arena.GameSeconds(30.05f);

        Assert.NotNull(boss);
        // IsFirstMeeting answers true once and false from then on, so the order of these two calls
        // matters.
        Assert.True(boss!.IsFirstMeeting());
        Assert.False(boss.IsFirstMeeting());
        // The boss and its ring of thirty; the call made as it arrives brings none, it is still moving.
        int ring = PirateFleet.StartEnemyAssistantsCount + 1;
        Assert.Equal(ring, liveWithBoss - liveBeforeBoss);
        arena.Host.Until(() => won is not null, 400f, "the end of the boss level");

        Assert.True(won);
        Assert.True(boss.WasDefeatedEarly());
        Assert.Equal(1, arena.Host.Engine.Preferences.GetInt("DefeatedPirateFleet"));
        Assert.Equal(0, episode.EnemyController.LiveEnemyCount);
        // The ring and the boss make up the count in ring, so more kills than that means the
        // ordinary wave was destroyed too.
        Assert.True(episode.Statistics.EnemiesDestroyed > ring);
        Assert.Equal(blocks, arena.Profile.Balance.GetValueOrDefault(Currency.AIMemoryBlock));
    }

    [Fact]
    public void A_battle_lost_by_the_Defenders_death_ends_once_three_real_seconds_later()
    {
        using var arena = new BattleArena();
        // With its fire held and little armor, the Defender is sure to fall to the single wave.
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f).Set(LoadoutValue.HardArmor, 20f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        var ends = new List<bool>();
        GameEpisode.GameEpisodeEnded += (_, completed) => ends.Add(completed);
        var exits = 0;
        GameEpisode.ExitedFromGameEpisode += _ => exits++;
        double diedAt = 0;
        episode.Defender.Died += () => diedAt = arena.Host.Engine.Time.Real.Time;
        episode.WaveGenerator.StartTimer();
        arena.Host.Until(() => !episode.Defender.IsAlive, 120f, "the Defender's death");
        // The end must still be open at 2.9 real seconds after the death and reported, as lost, by
        // 3.1.
        arena.Host.RealSeconds(2.9f);
        Assert.Empty(ends);
        arena.Host.RealSeconds(0.2f);

        Assert.Equal([false], ends);
        Assert.True(episode.IsGameEpisodeEnd);
        // An episode that has already ended is not an exit, so destroying it leaves the exit count
        // at 0.
        episode.DestroyObject();
        Assert.Equal(0, exits);
    }

    [Fact]
    public void Leaving_a_running_battle_counts_its_statistics_once()
    {
        using var arena = new BattleArena();
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(3));
        var exits = new List<Statistics>();
        GameEpisode.ExitedFromGameEpisode += exits.Add;
        var destroyed = 0;
        GameEpisode.Destroyed += () => destroyed++;
        episode.WaveGenerator.StartTimer();
        arena.GameSeconds(5f);
        episode.DestroyObject();
        // The second call must do nothing: both events are expected exactly once.
        episode.DestroyObject();

        Assert.Same(episode.Statistics, Assert.Single(exits));
        Assert.Equal(1, destroyed);
    }
}
