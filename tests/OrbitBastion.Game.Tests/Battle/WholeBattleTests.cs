/*
 * Plays complete battles from start to finish on BattleSceneHost, with no loadout fixed by the
 * tests. Each test starts a battle, subscribes to its events and lets the host run until the
 * episode ends or a time limit fails the test. The end event carries whether the battle was won,
 * and the nullable flag it sets stays null until then. One test replays battles by seed, and the
 * boss test also plays the part of the player by tapping dropped bonuses. The lines written to the
 * output only help to read a run and decide nothing.
 */
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;
using Xunit.Abstractions;

namespace OrbitBastion.Game.Tests.Battle;

public sealed class WholeBattleTests(ITestOutputHelper output)
{
    [Fact]
    public void A_new_profile_wins_the_first_level()
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Levels, 1);
        bool? won = null;
        // The event is static, so the handler is attached through the type and not to this one
        // episode.
        GameEpisode.GameEpisodeEnded += (_, completed) => won = completed;
        game.Host.Until(() => won is not null, 900f, "the end of level 1");

        output.WriteLine($"level 1: waves {episode.Statistics.MaxWave}, kills {episode.Statistics.EnemiesDestroyed}, health left {episode.Defender.Health}/{episode.Defender.MaxHealth}");
        Assert.True(won);
        Assert.Equal(episode.LevelConfig.TotalWaveCount, episode.Statistics.MaxWave);
        // A won first level must leave palladium with a profile that was given no saved data.
        Assert.True(game.Player.GetCurrencyCount(Currency.Palladium) > 0);
    }

    [Fact]
    public void A_new_profile_falls_in_the_endless_mode()
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        bool? won = null;
        GameEpisode.GameEpisodeEnded += (_, completed) => won = completed;
        game.Host.Until(() => won is not null, 3600f, "the Defender's death");

        output.WriteLine($"unlimited: died at wave {episode.Statistics.MaxWave}, kills {episode.Statistics.EnemiesDestroyed}");
        Assert.False(won);
        Assert.False(episode.Defender.IsAlive);
        // Losing is expected, but not in the first wave.
        Assert.True(episode.Statistics.MaxWave > 1);
    }

    [Fact]
    public void One_seed_gives_the_same_battle_twice_and_another_seed_another()
    {
        // Each call builds a fresh host, so only the seed links two runs. The tuples compare by
        // value, including the exact time of death, so a difference in timing alone breaks the
        // equality.
        Assert.Equal(Play(7), Play(7));
        Assert.NotEqual(Play(7), Play(8));

        // Being static, the local function cannot capture anything from the test, which keeps the
        // runs independent of each other.
        static (int Wave, int Kills, double DiedAt, long Palladium) Play(int seed)
        {
            using var game = new BattleSceneHost(seed: seed);
            GameEpisode episode = game.StartBattle(GameMod.Unlimited);
            double diedAt = 0;
            episode.Defender.Died += () => diedAt = game.Host.Engine.Time.Game.Time;
            game.Host.Until(() => episode.IsGameEpisodeEnd, 3600f, "the end of the battle");
            return (episode.Statistics.MaxWave, episode.Statistics.EnemiesDestroyed, diedAt, episode.PalladiumReceived);
        }
    }

    // A seasoned profile: its permanent upgrades make the boss levels winnable without buying anything.
    private const string VeteranUpgrades = "{\"BlasterPower\":30,\"BlasterRateOfFire\":20,\"HardArmor\":40,\"RepairDrones\":20,\"GuidanceSystem\":15}";

    [Theory]
    [InlineData(4, EnemyType.PirateFleet)]
    [InlineData(8, EnemyType.SpaceHoplite)]
    public void A_boss_level_brings_its_boss_after_the_last_wave_and_is_won_when_all_are_dead(int level, EnemyType bossType)
    {
        using var game = new BattleSceneHost(new MemorySaver { UpgradesJson = VeteranUpgrades });
        GameEpisode episode = game.StartBattle(GameMod.Levels, level);
        Boss? boss = null;
        int bossWave = 0;
        episode.WaveGenerator.BossWaveStarted += b =>
        {
            boss = b;
            bossWave = episode.WaveGenerator.WaveNumber;
        };
        bool? won = null;
        GameEpisode.GameEpisodeEnded += (_, completed) => won = completed;
        int bonuses = 0;
        // The condition doubles as the player: it is checked again and again while the battle
        // runs. A check that finds an active bonus presses on it, and a later check that finds
        // none lets the pointer go. The counter counts presses, not separate bonuses, so only
        // whether it is above zero is used.
        game.Host.Until(
            () =>
            {
                // The player taps every bonus the Hoplite's drones drop.
                if (game.Host.Engine.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => o.ActiveInHierarchy && o.GetComponent<PickableItem>() is not null) is { } item)
                {
                    // The item's position is in the world, while the pointer works in screen
                    // points, so it has to be converted first.
                    game.Host.Engine.Input.PressPointer(game.ScreenPointOf(item.Transform.Position2D));
                    bonuses++;
                }
                else if (game.Host.Engine.Input.PointerHeld)
                {
                    game.Host.Engine.Input.ReleasePointer(game.Host.Engine.Input.PointerPosition);
                }

                return won is not null;
            },
            1500f,
            "the end of the boss level");

        output.WriteLine($"level {level}: boss {boss?.EnemyType} at wave {bossWave}, kills {episode.Statistics.EnemiesDestroyed}, bonuses tapped {bonuses}, health {episode.Defender.Health}/{episode.Defender.MaxHealth}");
        Assert.True(won);
        Assert.Equal(bossType, boss!.EnemyType);
        // The boss arrives as a wave of its own, one past the configured number.
        Assert.Equal(episode.LevelConfig.Waves + 1, bossWave);
        Assert.False(boss.IsAlive);
        Assert.Equal(0, episode.EnemyController.LiveEnemyCount);
        // The defeat is kept under "Defeated" plus the enum name, so renaming an enemy type
        // changes the key.
        Assert.Equal(1, game.Host.Engine.Preferences.GetInt("Defeated" + bossType));
        // Bonuses must turn up in the Hoplite battle and must not in the other.
        Assert.Equal(bossType == EnemyType.SpaceHoplite, bonuses > 0);
    }
}
