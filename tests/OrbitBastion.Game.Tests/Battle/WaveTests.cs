/*
 * Checks the numbers behind a wave: enemy strength, rewards, enemy counts and the mix of types.
 * The strength and reward tests call static formulas directly and need no battle. The others start
 * an arena with the Defender's fire held and ask the episode's EnemySpawner for waves by number,
 * without running the wave timer. Endless mode draws types from probabilities, while a level can
 * carry a text mix of type, percent and first wave. Bad settings are expected to be logged and
 * worked around, not thrown.
 */
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Battle;

public sealed class WaveTests
{
    // The built-in balance numbers of the endless mode.
    private static LevelConfig Unlimited() => new()
    {
        Waves = -1,
        EnemiesCountMin = 8,
        EnemiesCountMax = 18,
        EnemiesIncNum = 1,
        EnemiesIncPeriod = 3,
        DamageBase = 0.9f,
        DamageBaseApNum = 0.1f,
        DamageBaseApDiff = 0.03f,
        DamageLeapApNum = 0.5f,
        DamageLeapApDiff = 0.05f,
        DamageEachWave = 5,
        HealthBase = 0.9f,
        HealthBaseApNum = 0.1f,
        HealthBaseApDiff = 0.03f,
        HealthLeapApNum = 0.5f,
        HealthLeapApDiff = 0.05f,
        HealthEachWave = 0,
    };

    /// <summary>
    /// Wave 20 sums twenty steps of 0.1, 0.13, 0.16 and so on to 7.7; with the constant 0.9 that is
    /// the health factor 8.6. Damage also leaps every 5 waves, which adds 0.38 by wave 20 and 0.05
    /// at wave 5. Wave 0 has only the constant.
    /// </summary>
    [Theory]
    [InlineData(20, 8.98f, 8.6f)]
    [InlineData(1, 1f, 1f)]
    [InlineData(0, 0.9f, 0.9f)]
    [InlineData(5, 1.75f, 1.7f)]
    public void Wave_strength_adds_a_progression_a_constant_and_a_leap(int wave, float damage, float health)
    {
        (float damageFactor, float healthFactor) = EnemySpawner.CalcIncreaseEnemyAttributeFormula(Unlimited(), wave);
        Assert.Equal(damage, damageFactor, 4);
        Assert.Equal(health, healthFactor, 4); // health leaps every 0 waves: never
    }

    /// <summary>
    /// The addition of 100 percent applies once per full period of 20 waves: wave 19 still pays 10,
    /// wave 20 pays 10 + 10 and wave 40 pays 10 + 2 * 10. Palladium follows the same steps from 3.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 3)]
    [InlineData(19, 10, 3)]
    [InlineData(20, 20, 6)]
    [InlineData(39, 20, 6)]
    [InlineData(40, 30, 9)]
    public void Endless_rewards_grow_by_the_addition_every_period(int wave, long credits, long palladium)
    {
        Reward reward = Reward.MakeUnlimitedReward(wave, new EnemyConfig { Credits = 10, Palladium = 3 }, 20, 100f);
        Assert.Equal((credits, palladium), (reward.Credits.Value, reward.Palladium.Value));
    }

    /// <summary>
    /// At wave 10 credits have had 10 / 5 = 2 steps of 1, so 10 * (1 + 2) = 30. Palladium starts
    /// from its base factor 3 and has had 10 / 4 = 2 whole steps of 2, so 4 * (3 + 4) = 28. A
    /// period of 0 means no growth.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1, 4, 2, 3, 10, 12)]
    [InlineData(10, 5, 1, 4, 2, 3, 30, 28)]
    [InlineData(10, 0, 1, 0, 2, 3, 10, 12)]
    public void Level_rewards_follow_the_options_and_the_level(int wave, int creditPeriod, int creditInc, int palladiumPeriod, int palladiumInc, int palladiumBase, long credits, long palladium)
    {
        Reward reward = Reward.MakeLevelReward(wave, new EnemyConfig { Credits = 10, Palladium = 4 }, creditPeriod, creditInc, palladiumPeriod, palladiumInc, palladiumBase);
        Assert.Equal((credits, palladium), (reward.Credits.Value, reward.Palladium.Value));
    }

    /// <summary>
    /// The upper bound is exclusive: 8 to 18 yields 8 to 17 at wave 1. Wave 10 has grown by three,
    /// giving 11 to 20.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 17)]
    [InlineData(4, 9, 18)]
    [InlineData(10, 11, 20)]
    public void Endless_waves_grow_by_one_enemy_every_three_waves(int wave, int min, int max)
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(Unlimited(), GameMod.Unlimited);
        var counts = new HashSet<int>();
        // The count is random, so many draws are needed for both ends of the range to turn up.
        for (int i = 0; i < 200; i++)
        {
            List<Enemy> created = episode.EnemySpawner.CreateEnemies(wave, episode.Defender);
            // Wave ten adds its assault ship on top of the drawn count, so it is left out here.
            counts.Add(created.Count(e => e.EnemyType != EnemyType.AssaultShip || wave != 10));
            foreach (Enemy enemy in created)
            {
                enemy.Die(true);
            }
        }

        Assert.Equal(min, counts.Min());
        Assert.Equal(max, counts.Max());
    }

    [Fact]
    public void Early_endless_waves_bring_scouts_and_plain_drones_and_wave_ten_an_assault_ship()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(Unlimited(), GameMod.Unlimited);
        EnemySpawner spawner = episode.EnemySpawner;
        var types = new List<EnemyType>();
        // Five waves of 40 draws with 15 enemies each give 3000 types, enough to hold the scout
        // share near 5 percent.
        for (int wave = 1; wave <= 5; wave++)
        {
            for (int i = 0; i < 40; i++)
            {
                types.AddRange(spawner.GenerateEnemySpawnConfigListOfWave(wave, 15, EnemySpawner.GenerateProbabilitiesOfWave(wave)).Select(c => c.EnemyType));
            }
        }

        Assert.Equal([EnemyType.DroneWarrior, EnemyType.DroneScout], types.Distinct().OrderBy(t => t));
        Assert.InRange(types.Count(t => t == EnemyType.DroneScout) / (double)types.Count, 0.03, 0.07);
        List<EnemySpawnConfig> wave10 = spawner.GenerateEnemySpawnConfigListOfWave(10, 8, EnemySpawner.GenerateProbabilitiesOfWave(10));
        // Eight were asked for; the assault ship is the ninth and comes last.
        Assert.Equal(9, wave10.Count);
        Assert.Equal(EnemyType.AssaultShip, wave10[^1].EnemyType);
    }

    /// <summary>
    /// Each entry reads type|percent|first wave. CommandShip (5) starts at wave 4, so at wave 1 its
    /// 25 percent falls to warriors. With 60 and 40 percent of 8 the tank share 4.8 is cut to 4,
    /// and the scouts make up the rest. The unknown type 9 is dropped, and an unreadable entry
    /// leaves warriors only.
    /// </summary>
    [Theory]
    [InlineData("3|50|1,5|25|4", 1, "DroneTank:4,DroneWarrior:4")]
    [InlineData("3|50|1,5|25|4", 4, "DroneTank:4,CommandShip:2,DroneWarrior:2")]
    [InlineData("3|50|1,2|50|1", 1, "DroneTank:4,DroneScout:4")]
    [InlineData("3|60|1,2|40|1", 1, "DroneTank:4,DroneScout:4")]
    [InlineData("3|50|1,9|25|1", 1, "DroneTank:4,DroneWarrior:4")]
    [InlineData("x|50|1", 1, "DroneWarrior:8")]
    public void A_level_mix_shares_the_wave_by_percent_and_fills_up_with_the_weakest(string mix, int wave, string expected)
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        LevelConfig level = BattleArena.FlatLevel(5);
        level.Enemies = mix;
        GameEpisode episode = arena.Start(level);
        List<EnemySpawnConfig> configs = episode.EnemySpawner.GenerateEnemySpawnConfigListOfWave(wave, 8, []);
        // Groups keep the order in which types first appear, so the expected text also pins the
        // order of the list.
        string shares = string.Join(",", configs.GroupBy(c => c.EnemyType).Select(g => $"{g.Key}:{g.Count()}"));

        Assert.Equal(expected, shares);
        bool malformed = mix.Contains('x') || mix.Contains("9|");
        // Compared both ways: a good mix must leave no such error in the log.
        Assert.Equal(malformed, arena.Host.LogCapture.Entries.Any(e => e.Message.Contains("DeserializeEnemiesPercents Error: ")));
    }

    [Fact]
    public void A_period_below_one_is_logged_and_stops_the_growth()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        LevelConfig level = BattleArena.FlatLevel(5, countMin: 3, countMax: 4);
        level.EnemiesIncPeriod = 0;
        level.EnemiesIncNum = 5;
        GameEpisode episode = arena.Start(level);

        // The range 3 to 4 excludes its upper end, so exactly 3 are created; growth by 5 at wave
        // 31 would show at once.
        Assert.Equal(3, episode.EnemySpawner.CreateEnemies(31, episode.Defender).Count);
        Assert.Contains(arena.Host.LogCapture.Entries, e => e.Message == "EnemiesIncPeriod equal 0");
    }
}
