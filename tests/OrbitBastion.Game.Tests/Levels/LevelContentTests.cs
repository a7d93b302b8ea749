/*
 * Loads the level database that ships with the game and checks its balance rules, then plays whole
 * battles to confirm that they hold in play. The constructor creates a LevelController with a
 * loopback address meant to give no download, so the shipped data answers, and loads the levels by
 * number into a list that most checks walk in order or in neighbouring pairs. The battle test
 * builds its own host, profile and controller instead. A change to the shipped data that breaks
 * the difficulty curve, the order in which enemies and abilities arrive, or the promised ability
 * values shows up here.
 */
using System.Globalization;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Levels;

/// <summary>The shipped level database checked as data: complete, consistent and rising in difficulty.</summary>
public sealed class LevelContentTests : IDisposable
{
    /// <summary>
    /// The order matters: the name check below picks languages by index, with English at 0 and
    /// German at 2.
    /// </summary>
    private static readonly string[] Languages = ["en-US", "ru-RU", "de", "ko", "zh_Hans"];

    private readonly HeadlessHost _host = new();
    private readonly LevelController _levels;
    private readonly List<LevelConfig> _all;

    public LevelContentTests()
    {
        GameStatics.Reset();
        _levels = LevelController.Create(_host.Engine, "http://127.0.0.1:1");
        // Level numbers start at 1, and the list keeps their order, which the neighbour
        // comparisons depend on.
        _all = Enumerable.Range(1, _levels.GetLevelsCount()).Select(_levels.LoadLevel).ToList();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Levels_are_numbered_one_by_one_and_each_is_named_in_every_language()
    {
        Assert.True(_all.Count >= 30);
        Assert.Equal(Enumerable.Range(1, _all.Count), _all.Select(level => level.Number));
        foreach (LevelConfig level in _all)
        {
            // A missing name becomes an empty string, so it fails the check below with the level's
            // number instead of a null reference.
            string[] names = Languages.Select(lang => _levels.LoadName(level.Id, lang)?.Text ?? string.Empty).ToArray();
            Assert.All(names, name => Assert.False(string.IsNullOrWhiteSpace(name), $"level {level.Number}"));
            // Russian, Korean and Chinese names are written in their own scripts, never left in English.
            Assert.DoesNotContain(names[0], new[] { names[1], names[3], names[4] });
        }
    }

    [Fact]
    public void Every_enemy_mix_names_known_enemies_and_types_arrive_step_by_step()
    {
        Dictionary<EnemyType, EnemyConfig> enemies = _levels.LoadEnemies();
        var firstLevelOf = new Dictionary<EnemyType, int>();
        foreach (LevelConfig level in _all.Where(level => level.Enemies is not null))
        {
            int total = 0;
            foreach (string entry in level.Enemies!.Split(','))
            {
                // An entry has three whole numbers split by '|': the enemy id, an amount that goes
                // into the level's total, and a wave. "2|10|3" would add 10 of enemy 2 and needs a
                // level of at least 3 waves.
                int[] parts = entry.Split('|').Select(part => int.Parse(part, CultureInfo.InvariantCulture)).ToArray();
                Assert.Equal(3, parts.Length);
                EnemyConfig config = Assert.Single(enemies.Values, enemy => enemy.Id == parts[0]);
                Assert.InRange(parts[2], 1, level.Waves);
                total += parts[1];
                // TryAdd keeps the first number stored, and levels are walked in ascending order,
                // so each type ends up with the lowest level that uses it.
                firstLevelOf.TryAdd(config.Type, level.Number);
            }

            Assert.InRange(total, 1, 100);
        }

        // Order sorts by enum value, so the expected pair is written in that order too.
        Assert.Equal([EnemyType.DroneWarrior, EnemyType.DroneScout], firstLevelOf.Where(entry => entry.Value == 1).Select(entry => entry.Key).Order());
        int[] arrivals = [firstLevelOf[EnemyType.DroneTank], firstLevelOf[EnemyType.SmallAsteroid], firstLevelOf[EnemyType.AssaultShip], firstLevelOf[EnemyType.BigAsteroid], firstLevelOf[EnemyType.CommandShip]];
        // Being sorted allows ties; together with the distinct count below it means that each of
        // these types first appears on a later level than the one before it.
        Assert.Equal(arrivals.Order(), arrivals);
        Assert.Equal(arrivals.Length, arrivals.Distinct().Count());
    }

    [Fact]
    public void Both_bosses_come_every_few_levels_with_growing_strength()
    {
        List<LevelConfig> bossLevels = _all.Where(level => level.BossLevelsCount > 0).ToList();

        Assert.Contains(bossLevels, level => level.BossLevels![0].Type == (int)EnemyType.PirateFleet);
        Assert.Contains(bossLevels, level => level.BossLevels![0].Type == (int)EnemyType.SpaceHoplite);
        // Zipping the list with itself shifted by one pairs each boss level with the next: boss
        // levels 4, 8 and 12 would give the gaps 4 and 4, both within 1 to 5.
        Assert.All(bossLevels.Zip(bossLevels.Skip(1)), pair => Assert.InRange(pair.Second.Number - pair.First.Number, 1, 5));
        Assert.True(bossLevels[0].Number <= 5);
        // Equal to its own sorted copy means never falling, so two boss levels in a row may share
        // a health percentage.
        Assert.Equal(bossLevels.Select(level => level.BossLevels![0].HealthPercent).Order(), bossLevels.Select(level => level.BossLevels![0].HealthPercent));
        Assert.True(_levels.LoadEnemies().ContainsKey(EnemyType.PirateFleet) && _levels.LoadEnemies().ContainsKey(EnemyType.SpaceHoplite));
    }

    [Fact]
    public void Health_damage_counts_and_rewards_rise_from_level_to_level()
    {
        foreach ((LevelConfig easier, LevelConfig harder) in _all.Zip(_all.Skip(1)))
        {
            string pair = $"levels {easier.Number} and {harder.Number}";
            // Strength on the first wave must strictly rise between neighbours, while strength on
            // the last wave, enemy counts, rewards and wave counts may also stay level.
            Assert.True(Factor(harder, health: true, 1) > Factor(easier, health: true, 1), pair);
            Assert.True(Factor(harder, health: false, 1) > Factor(easier, health: false, 1), pair);
            Assert.True(Factor(harder, health: true, harder.Waves) >= Factor(easier, health: true, easier.Waves), pair);
            Assert.True(harder.EnemiesCountMin >= easier.EnemiesCountMin && harder.EnemiesCountMax >= easier.EnemiesCountMax, pair);
            Assert.True(harder.EnemiesCountMax > harder.EnemiesCountMin && harder.EnemiesIncPeriod > 0, pair);
            Assert.True(harder.RewardPalladium >= easier.RewardPalladium && harder.Waves >= easier.Waves, pair);
        }

        // The pairwise check lets rewards stand still, so this line makes sure they grow over the
        // whole game.
        Assert.True(_all[^1].RewardPalladium > _all[0].RewardPalladium);
    }

    [Fact]
    public void Colour_schemes_are_seven_html_colours_and_some_levels_have_their_own()
    {
        List<LevelConfig> coloured = _all.Where(level => level.ColorSchemeConfig is not null).ToList();

        // The upper bound of one less than the count means at least one level does without a
        // scheme of its own.
        Assert.InRange(coloured.Count, 3, _all.Count - 1);
        foreach (LevelConfig level in coloured)
        {
            var scheme = level.ColorSchemeConfig!;
            string[] colours = [scheme.Abyss, scheme.Nebula, scheme.DistantStars, scheme.StarsFirstStart, scheme.StarsFirstEnd, scheme.StarsSecondStart, scheme.StarsSecondEnd];
            // Only upper-case hex digits pass, so "#0a1b2c" would fail.
            Assert.All(colours, colour => Assert.Matches("^#[0-9A-F]{6}$", colour));
        }
    }

    [Fact]
    public void The_seven_abilities_have_five_levels_each_and_arrive_over_the_early_game()
    {
        Dictionary<string, AbilityConfig> abilities = _levels.LoadAbilityConfigs();

        // The names in the database must match the enum names exactly, because abilities are
        // looked up by name.
        Assert.Equal(Enum.GetNames<AbilityType>().Order(), abilities.Keys.Order());
        Assert.All(abilities.Values, ability => Assert.Equal(5, ability.LevelValuesArray.Length));
        Assert.All(abilities.Values, ability => Assert.True(ability.ReloadTime > 0, ability.Name));
        // Read in enum order, so the two checks below require each ability to arrive at a strictly
        // later level than the one before it in the enum.
        int[] from = Enum.GetNames<AbilityType>().Select(name => abilities[name].AvailableFrom).ToArray();
        Assert.Equal(from.Order(), from);
        Assert.Equal(from.Length, from.Distinct().Count());
        Assert.InRange(from[^1], from[0], 15);
    }

    // What the level notes (assets/DB/README.md) promise of each ability, at its first and its top level:
    // reload seconds, the level-driven value, and the fixed values its effect reads.
    [Theory]
    [InlineData(AbilityType.EmmyImpulse, 2, "ReloadTime 40>24")]
    [InlineData(AbilityType.ReloadMaster, 3, "ReloadTime 60>40", "RatioPercent 150", "TotalDuration 8")]
    [InlineData(AbilityType.HeavyDefensiveField, 5, "ReloadTime 45", "ActionCount 3>8")]
    [InlineData(AbilityType.SuperNova, 7, "ReloadTime 50", "RatioPercent 150>400")]
    [InlineData(AbilityType.ChainLightning, 9, "ReloadTime 35", "ActionCount 3>7", "RatioPercent 120")]
    [InlineData(AbilityType.BlackHoleGenerator, 11, "ReloadTime 55", "RatioPercent 20>60", "TotalDuration 6", "RadiusPercent 40")]
    [InlineData(AbilityType.StarDestroyer, 14, "ReloadTime 70", "RatioPercent 200>500", "TotalDuration 4")]
    public void Each_shipped_ability_does_what_the_level_notes_promise(AbilityType type, int receivedAt, params string[] promises)
    {
        Dictionary<string, AbilityConfig> configs = _levels.LoadAbilityConfigs();
        // Ability levels count from 0 here, so 0 is the first and 4 the top of the five.
        AbilitySetup first = AbilityController.MakeAbilitySetups(new Dictionary<string, int> { [type.ToString()] = 0 }, configs)[type];
        AbilitySetup top = AbilityController.MakeAbilitySetups(new Dictionary<string, int> { [type.ToString()] = 4 }, configs)[type];

        Assert.Equal(receivedAt, first.AvailableFrom);
        foreach (string promise in promises)
        {
            string[] parts = promise.Split(' ');
            // "40>24" splits into the first-level and top-level values; a promise with no '>' such
            // as "45" gives one part, which then serves as both, so the value must not change
            // between levels.
            string[] values = parts[1].Split('>');
            float atFirst = float.Parse(values[0], CultureInfo.InvariantCulture);
            float atTop = float.Parse(values[^1], CultureInfo.InvariantCulture);
            // The promise text sits in both tuples only so that a failure shows which one was
            // broken.
            Assert.Equal((promise, atFirst, atTop), (promise, Value(first, parts[0]), Value(top, parts[0])));
        }

        if (type == AbilityType.ChainLightning)
        {
            // The chain has time for all its jumps: one per pause within its working time.
            Assert.True(MathF.Ceiling(top.TotalDuration!.Value / top.OneShotDuration!.Value) >= top.ActionCount);
        }

        // Any field name not listed reads RadiusPercent. The nullable values are read with Value,
        // so a setup that lacks a promised field throws and fails the test.
        static float Value(AbilitySetup setup, string field) => field switch
        {
            "ReloadTime" => setup.ReloadTime,
            "RatioPercent" => setup.RatioPercent!.Value,
            "TotalDuration" => setup.TotalDuration!.Value,
            "ActionCount" => setup.ActionCount!.Value,
            _ => setup.RadiusPercent!.Value,
        };
    }

    /// <summary>
    /// Level 1 runs under three seeds so that its win does not hang on one random sequence. Level 6
    /// is the case that must be lost without upgrades.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 77, true)]
    [InlineData(1, 2024, true)]
    [InlineData(3, 5, true)]
    [InlineData(6, 5, false)]
    public void A_profile_without_upgrades_wins_the_first_levels_and_falls_where_upgrades_are_needed(int levelNumber, int seed, bool wins)
    {
        using var profile = new ProfileHost(seed: seed);
        BattlePrefabs.Register(profile.Host.Engine.Prefabs);
        LevelController levels = LevelController.Create(profile.Host.Engine, "http://127.0.0.1:1");
        profile.State.LevelsCount = levels.GetLevelsCount;
        App.CurrentSelectedLevelNumber = levelNumber;
        using var battleProfile = new PlayerBattleProfile(profile.Player);
        var episode = new GameEpisode(profile.Host.Engine, battleProfile, GameMod.Levels, levels.LoadEnemies(), levels.LoadLevel(levelNumber), levels.LoadOptions());
        // Null means the battle is still running; OnEnded sets it, and the wait below ends once it
        // has a value.
        bool? won = null;
        // The event is static, so the handler must come off again in the finally block, or it
        // would stay attached after this test and be called by later battles.
        GameEpisode.GameEpisodeEnded += OnEnded;
        try
        {
            episode.WaveGenerator.StartTimer();
            // The limit of 1200 keeps a battle that never ends from hanging the test run.
            profile.Host.Until(() => won is not null, 1200f, "the end of the battle");
        }
        finally
        {
            GameEpisode.GameEpisodeEnded -= OnEnded;
            episode.DestroyObject();
        }

        Assert.True(won == wins, $"won {won} at wave {episode.Statistics.MaxWave} after {episode.Statistics.EnemiesDestroyed} kills");
        // Only the win on level 1 moves the target on, from 1 to 2. Winning level 3 while the
        // target is still 1 leaves it at 1, and so does losing level 6.
        Assert.Equal(levelNumber == 1 ? 2 : 1, profile.Player.LevelStatistics.TargetLevelNumber);
        // Even a lost battle pays palladium towards the upgrades it asks for.
        Assert.True(profile.Player.GetCurrencyCount(Currency.Palladium) > 0);

        void OnEnded(Statistics statistics, bool levelCompleted) => won = levelCompleted;
    }

    /// <summary>
    /// Gives the enemy health or damage factor at a wave, so that levels can be compared as single
    /// numbers. The wave must be at least 1, and the each-wave period must not be 0, since it
    /// divides integers.
    /// </summary>
    private static float Factor(LevelConfig level, bool health, int wave)
    {
        // Sum of an arithmetic series of n terms that starts at a1 and grows by d: Sum(1, 2, 3) is
        // (2 + 4) / 2 * 3 = 9, the same as 1 + 3 + 5. With n = 0 it is 0.
        static float Sum(float a1, float d, int n) => (2 * a1 + (n - 1) * d) / 2 * n;
        // The division of wave by period drops the remainder, so with a period of 5 the last term
        // is 0 through wave 4 and first counts at wave 5.
        return health
            ? Sum(level.HealthBaseApNum, level.HealthBaseApDiff, wave) + level.HealthBase + Sum(level.HealthLeapApDiff, level.HealthBaseApDiff, wave / level.HealthEachWave)
            : Sum(level.DamageBaseApNum, level.DamageBaseApDiff, wave) + level.DamageBase + Sum(level.DamageLeapApDiff, level.DamageBaseApDiff, wave / level.DamageEachWave);
    }
}
