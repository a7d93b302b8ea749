/*
 * Turns a wave number into a list of initialised enemies. An ordinary wave gets a size from the
 * level's range plus growth, then a composition from the level's mix string or from weighted
 * draws, and the second CreateEnemies overload takes one enemy per entry from the pool of its
 * type. Callers that already have a composition, with fixed positions or own records, enter at
 * that overload. Damage and health factors depend on level and wave and are shared by the whole
 * wave, while the reward is worked out per record. The endless-mode reward numbers and the
 * attribute event are static, so they outlive a spawner until ResetStaticState clears them.
 */
using System.Globalization;
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.Balance;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// Decides how many enemies of which types a wave brings, how strong they are at that wave and what they
/// pay, and makes them from one pool per type.
/// </summary>
public sealed class EnemySpawner
{
    public const string EnemyTemplatePath = "GameScene/Prefabs/Enemy";
    public const EnemyType DefaultEnemyType = EnemyType.DroneWarrior;
    /// <summary>
    /// This weight and the five below are shares of 100. With all six types in play they add up to
    /// 32, which leaves 68 to DefaultEnemyType; raising one takes from that remainder.
    /// </summary>
    public const int DroneScoutProbability = 5;
    public const int DroneTankProbability = 10;
    public const int AssaultShipProbability = 5;
    public const int CommandShipProbability = 5;
    public const int SmallAsteroidProbability = 5;
    public const int BigAsteroidProbability = 2;
    public const int MaxPoolSize = 1000;

    /// <summary>
    /// Limits per EnemiesCountMin enemies, scaled up with the real wave size. Types missing here,
    /// such as DroneScout, are not limited.
    /// </summary>
    private static readonly (EnemyType Type, int Limit)[] DefaultMaxLimitForWave =
    [
        (EnemyType.DroneTank, 2),
        (EnemyType.AssaultShip, 1),
        (EnemyType.CommandShip, 1),
        (EnemyType.SmallAsteroid, 2),
        (EnemyType.BigAsteroid, 1),
    ];

    /// <summary>
    /// Shared by all spawners; null means the remote values have not been read since the last
    /// ResetStaticState.
    /// </summary>
    private static (int Period, float AdditionPercent)? _unlimitedRewards;

    private readonly GameEngine _engine;
    private readonly LevelConfig _levelConfig;
    private readonly IReadOnlyDictionary<EnemyType, EnemyConfig> _enemyConfigs;
    /// <summary>
    /// Null selects the endless-mode reward in MakeReward; any value selects the level reward.
    /// </summary>
    private readonly OptionData? _levelModOptions;
    private readonly SimpleObjectPool<Bullet> _bulletObjectPool;
    /// <summary>
    /// Indexed by the numeric value of EnemyType, so a new type needs a longer array, its own pool
    /// in the constructor and longer limit spans in GenerateEnemySpawnConfigListOfWave.
    /// </summary>
    private readonly SimpleObjectPool<Enemy>[] _pools = new SimpleObjectPool<Enemy>[9];

    public EnemySpawner(GameEngine engine, SimpleObjectPool<Bullet> bulletObjectPool, LevelConfig levelConfig, IReadOnlyDictionary<EnemyType, EnemyConfig> enemyConfigs, OptionData? levelModOptions)
    {
        _engine = engine;
        _bulletObjectPool = bulletObjectPool;
        _levelConfig = levelConfig;
        _enemyConfigs = enemyConfigs;
        _levelModOptions = levelModOptions;
        _pools[(int)EnemyType.DroneWarrior] = MakePool<DroneWarrior>();
        _pools[(int)EnemyType.DroneScout] = MakePool<DroneScout>();
        _pools[(int)EnemyType.DroneTank] = MakePool<DroneTank>();
        _pools[(int)EnemyType.AssaultShip] = MakePool<AssaultShip>();
        _pools[(int)EnemyType.CommandShip] = MakePool<CommandShip>();
        _pools[(int)EnemyType.SmallAsteroid] = MakePool<SmallAsteroid>();
        _pools[(int)EnemyType.BigAsteroid] = MakePool<BigAsteroid>();
        _pools[(int)EnemyType.PirateFleet] = MakePool<PirateFleet>();
        _pools[(int)EnemyType.SpaceHoplite] = MakePool<SpaceHoplite>();
    }

    /// <summary>The most enemies one ordinary wave brings.</summary>
    public const int MaxEnemiesPerWave = 500;

    /// <summary>The damage and health factors of the wave just created.</summary>
    public static event Action<float, float>? EnemyBaseAttributesChanged;

    /// <summary>Waves per step of the endless mode's reward growth; read once per run at first use.</summary>
    public static int UnlimitedRewardsPeriod => UnlimitedRewards.Period;

    /// <summary>Percent of the base reward added per step of the endless mode's growth.</summary>
    public static float UnlimitedRewardsAdditionPercent => UnlimitedRewards.AdditionPercent;

    private static (int Period, float AdditionPercent) UnlimitedRewards
    {
        get
        {
            // Once cached, the pair stays fixed, so a remote configuration that changes during a
            // run does not alter the rewards of its later waves.
            if (_unlimitedRewards is null)
            {
                EnemyRewards rewards = RemoteConfig.GetEnemyRewards();
                _unlimitedRewards = (rewards.Period, rewards.AdditionPercent);
            }

            return _unlimitedRewards.Value;
        }
    }

    /// <summary>The enemies of an ordinary wave, not yet registered.</summary>
    public List<Enemy> CreateEnemies(int waveNumber, Defender defender)
    {
        int extra;
        // The period is a divisor below, so zero has to be caught here; a value under 1 means the
        // wave size does not grow.
        if (_levelConfig.EnemiesIncPeriod < 1)
        {
            _engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "EnemiesIncPeriod equal {0}", _levelConfig.EnemiesIncPeriod));
            extra = 0;
        }
        else
        {
            // Integer division makes the growth a staircase: with a period of 3 and a step of 2,
            // waves 1 to 3 add 0, waves 4 to 6 add 2 and wave 7 adds 4.
            extra = _levelConfig.EnemiesIncNum * ((waveNumber - 1) / _levelConfig.EnemiesIncPeriod);
        }

        // However a level or the balance grows its waves, a wave stays a number of enemies a frame can carry.
        int count = Math.Min(MaxEnemiesPerWave, extra + _engine.Random.Range(_levelConfig.EnemiesCountMin, _levelConfig.EnemiesCountMax));
        // The list must be a fresh one for each wave, because the composition step removes types
        // from it.
        List<(EnemyType Type, int Weight)> weights = GenerateProbabilitiesOfWave(waveNumber);
        return CreateEnemies(waveNumber, defender, GenerateEnemySpawnConfigListOfWave(waveNumber, count, weights));
    }

    /// <summary>Creates the given enemies at the strength of <paramref name="waveNumber"/>.</summary>
    public List<Enemy> CreateEnemies(int waveNumber, Defender defender, IReadOnlyList<EnemySpawnConfig> enemiesSpawnConfigsOfWave)
    {
        (float damageFactor, float healthFactor) = CalcIncreaseEnemyAttributeFormula(_levelConfig, waveNumber);
        // Listeners get the new factors before any enemy of the wave is made.
        EnemyBaseAttributesChanged?.Invoke(damageFactor, healthFactor);
        var enemies = new List<Enemy>(enemiesSpawnConfigsOfWave.Count);
        foreach (EnemySpawnConfig config in enemiesSpawnConfigsOfWave)
        {
            int type = (int)config.EnemyType;
            // The number indexes the pool array, so an undefined enum value is rejected here with
            // the offending type in the message.
            if (type < 0 || type >= _pools.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(enemiesSpawnConfigsOfWave), config.EnemyType, "No such enemy type.");
            }

            // An own record replaces the shared one for stats and reward alike, but the pool is
            // still chosen by EnemyType.
            EnemyConfig record = config.EnemyConfig ?? _enemyConfigs[config.EnemyType];
            Reward reward = MakeReward(waveNumber, record);
            enemies.Add(EnemyFactory.Make(record, defender, waveNumber, reward, damageFactor, healthFactor, _bulletObjectPool, _pools[type], config.SpawnPosition, config.RelativePathPoints));
        }

        return enemies;
    }

    /// <summary>The reward of one enemy of <paramref name="record"/> at <paramref name="wave"/>.</summary>
    public Reward MakeReward(int wave, EnemyConfig record) =>
        _levelModOptions is { } options
            ? Reward.MakeLevelReward(wave, record, options.RewardCreditsIncPeriod, options.RewardCreditsIncNum, _levelConfig.RewardPalladiumIncPeriod, _levelConfig.RewardPalladiumIncNum, _levelConfig.RewardPalladium)
            : Reward.MakeUnlimitedReward(wave, record, UnlimitedRewardsPeriod, UnlimitedRewardsAdditionPercent);

    /// <summary>The damage and health factors of a wave: a base progression, a constant and a leap every few waves.</summary>
    public static (float DamageFactor, float HealthFactor) CalcIncreaseEnemyAttributeFormula(LevelConfig level, int wave)
    {
        // The third argument counts the leaps reached so far by integer division: with
        // DamageEachWave at 5, waves 10 to 14 all count 2. A period of 0 counts none. Health below
        // follows the same pattern with its own numbers.
        float damage = Utilities.ArithmeticProgressionSum(level.DamageBaseApNum, level.DamageBaseApDiff, wave) + level.DamageBase
            + Utilities.ArithmeticProgressionSum(level.DamageLeapApDiff, level.DamageBaseApDiff, Divide(wave, level.DamageEachWave));
        float health = Utilities.ArithmeticProgressionSum(level.HealthBaseApNum, level.HealthBaseApDiff, wave) + level.HealthBase
            + Utilities.ArithmeticProgressionSum(level.HealthLeapApDiff, level.HealthBaseApDiff, Divide(wave, level.HealthEachWave));
        return (damage, health);
    }

    /// <summary>The draw weights of a wave, in percent; the plain drone takes the rest.</summary>
    public static List<(EnemyType Type, int Weight)> GenerateProbabilitiesOfWave(int wave)
    {
        // Thresholds are strict, so the tank is first drawn at wave 6 and the command ship at wave
        // 41. The order of the entries sets which part of the 0 to 100 scale each type occupies,
        // and so which type a seeded run draws.
        var weights = new List<(EnemyType, int)> { (EnemyType.DroneScout, DroneScoutProbability) };
        if (wave > 5)
        {
            weights.Add((EnemyType.DroneTank, DroneTankProbability));
        }

        if (wave > 15)
        {
            weights.Add((EnemyType.SmallAsteroid, SmallAsteroidProbability));
        }

        if (wave > 25)
        {
            weights.Add((EnemyType.AssaultShip, AssaultShipProbability));
        }

        if (wave > 30)
        {
            weights.Add((EnemyType.BigAsteroid, BigAsteroidProbability));
        }

        if (wave > 40)
        {
            weights.Add((EnemyType.CommandShip, CommandShipProbability));
        }

        return weights;
    }

    /// <summary>One weighted draw.</summary>
    public EnemyType GetNextEnemyTypeByProbability(List<(EnemyType Type, int Weight)> weights)
    {
        int r = _engine.Random.Range(0, 100);
        int sum = 0;
        foreach ((EnemyType type, int weight) in weights)
        {
            // The running sum gives each type a band as wide as its weight. With scout 5, tank 10
            // and small asteroid 5, a roll of 7 passes the scout (5) and stops at the tank (15),
            // while a roll of 20 or more passes them all and yields the default.
            sum += weight;
            if (sum > r)
            {
                return type;
            }
        }

        return DefaultEnemyType;
    }

    /// <summary>The wave's enemies: from the level's mix when it has one, else by weighted draws with limits.</summary>
    public List<EnemySpawnConfig> GenerateEnemySpawnConfigListOfWave(int waveNumber, int count, List<(EnemyType Type, int Weight)> weights)
    {
        var configs = new List<EnemySpawnConfig>(count + 2);
        // A level with its own mix ignores the weights, the limits and the bonus ships below.
        if (!string.IsNullOrEmpty(_levelConfig.Enemies))
        {
            List<EnemyData> entries = DeserializeEnemiesData(_levelConfig.Enemies);
            int percentSum = 0;
            EnemyType? weakest = null;
            float weakestHealth = float.PositiveInfinity;
            foreach (EnemyData entry in entries)
            {
                // An entry whose wave has not come yet counts neither towards the percent sum nor
                // as the weakest type, so its share goes to the filler.
                if (entry.Wave > waveNumber)
                {
                    continue;
                }

                percentSum += entry.Percent;
                float health = _enemyConfigs[entry.EnemyType].Health;
                // The strict comparison keeps the earlier entry when two types have equal health.
                if (health < weakestHealth)
                {
                    weakestHealth = health;
                    weakest = entry.EnemyType;
                }

                // Shares round down: 25 percent of 30 is 7.5 and gives 7 enemies. The filler loop
                // makes up the lost fractions.
                int k = (int)MathF.Floor(count * entry.Percent / 100f);
                for (int i = 0; i < k; i++)
                {
                    configs.Add(Plain(entry.EnemyType));
                }
            }

            // Under 100 percent the gap belongs to the default drone; from 100 percent on only
            // rounding losses remain, and they go to the weakest type of the mix. When no entry
            // applies, the whole wave consists of default drones.
            EnemyType filler = percentSum < 100 || weakest is null ? DefaultEnemyType : weakest.Value;
            while (configs.Count < count)
            {
                configs.Add(Plain(filler));
            }

            return configs;
        }

        Span<int> limits = stackalloc int[9];
        Span<bool> limited = stackalloc bool[9];
        foreach ((EnemyType type, int limit) in DefaultMaxLimitForWave)
        {
            // Scales the limit to the wave: 30 enemies at a minimum of 10 turn the tank's limit of
            // 2 into 6. The product is taken before the division so that a wave of 15 gives 3 and
            // not 2.
            limits[(int)type] = Divide(count * limit, _levelConfig.EnemiesCountMin);
            limited[(int)type] = true;
        }

        for (int i = 0; i < count; i++)
        {
            EnemyType drawn = GetNextEnemyTypeByProbability(weights);
            int index = (int)drawn;
            if (limited[index])
            {
                if (limits[index] <= 0)
                {
                    // Taking the type out of the weights, in the caller's list, hands its share of
                    // the later draws to DefaultEnemyType and moves the bands of the types after
                    // it down.
                    weights.RemoveAll(w => w.Type == drawn);
                }
                else
                {
                    limits[index]--;
                }
            }

            configs.Add(Plain(drawn));
        }

        // Waves 10, 15, 20 and 25 get one assault ship on top of the count, before the weights
        // offer that type from wave 26.
        if (waveNumber is >= 10 and <= 25 && waveNumber % 5 == 0)
        {
            configs.Add(Plain(EnemyType.AssaultShip));
        }

        // Likewise, waves 30, 35 and 40 get a command ship ahead of its weight, which starts at
        // wave 41.
        if (waveNumber is >= 30 and <= 40 && waveNumber % 5 == 0)
        {
            configs.Add(Plain(EnemyType.CommandShip));
        }

        return configs;
    }

    /// <summary>Reads a level's enemy mix ("id|percent|wave,…"); a bad entry stops the reading.</summary>
    public List<EnemyData> DeserializeEnemiesData(string enemies)
    {
        var entries = new List<EnemyData>();
        try
        {
            foreach (string item in enemies.Split(','))
            {
                string[] parts = item.Split('|');
                int id = int.Parse(parts[0], CultureInfo.InvariantCulture);
                // The id in the text is matched against the Id of the enemy records, not the enum
                // value. An unknown id makes First throw InvalidOperationException, which ends the
                // reading like a malformed number does.
                EnemyType type = _enemyConfigs.First(pair => pair.Value.Id == id).Key;
                entries.Add(new EnemyData(type, int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)));
            }
        }
        catch (Exception exception) when (exception is FormatException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            // Entries read before the bad one are kept and returned, so the wave is still built,
            // with the filler covering the missing shares.
            _engine.Log.Warning("DeserializeEnemiesPercents Error: " + exception.Message, exception);
        }

        return entries;
    }

    /// <summary>Forgets the endless-mode reward numbers and the listeners (a new run).</summary>
    internal static void ResetStaticState()
    {
        _unlimitedRewards = null;
        EnemyBaseAttributesChanged = null;
    }

    private static EnemySpawnConfig Plain(EnemyType type) => new(type, null, null, null);

    // Battle numbers treat a division by zero as 0.
    private static int Divide(int value, int divisor) => divisor == 0 ? 0 : value / divisor;

    /// <summary>
    /// The pool creates an object by running this factory, which instantiates the shared template
    /// at the parking position and attaches T as its behaviour; EnemyFactory then initialises the
    /// enemy for each life.
    /// </summary>
    private SimpleObjectPool<Enemy> MakePool<T>()
        where T : Enemy, new() =>
        new(() => _engine.Instantiate(EnemyTemplatePath, Enemy.ParkingPosition).AddComponent<T>(), MaxPoolSize);
}
