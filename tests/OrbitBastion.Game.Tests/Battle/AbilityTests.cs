/*
 * Runs abilities inside a BattleArena and measures what they do to enemies, to the Defender and to
 * the flow of time. A test starts an episode, builds a setup with Setup, hands it to Equip and
 * then calls SelectedToActivate; the black hole and the star destroyer also need a click through
 * AbilityTargetInput before they fire. Game time is then advanced by hand and health, effects and
 * the times from HitTimes are compared. The episode has to be started before Equip, which reads it
 * from the arena. Several tests turn loadout values down so that the Defender's own guns do not
 * disturb the figures.
 */
using System.Numerics;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Battle;

public sealed class AbilityTests
{
    /// <summary>
    /// Health is far above the damage dealt here, so a target outlives the whole measurement and
    /// its series of hits is not cut short by its death.
    /// </summary>
    private static readonly EnemyConfig Sturdy = new() { Health = 100_000, Damage = 1, ReloadTime = 1 };

    /// <summary>
    /// The ratio fills all five level values as well as RatioPercent, so 50 gives
    /// "[50,50,50,50,50]" and both sources agree whichever one a setup reads. A test overrides only
    /// the figures it is about.
    /// </summary>
    private static AbilitySetup Setup(AbilityType type, int reload = 10, int ratio = 50, float total = 5f, float oneShot = 1f, int actions = 3, int radius = 50)
    {
        var config = new AbilityConfig
        {
            Name = type.ToString(),
            LevelValues = $"[{ratio},{ratio},{ratio},{ratio},{ratio}]",
            ReloadTime = reload,
            RatioPercent = ratio,
            TotalDuration = total,
            OneShotDuration = oneShot,
            ActionCount = actions,
            RadiusPercent = radius,
        };
        // The last arm takes every type without an arm of its own, so a new ability type needs one
        // here, or it is given the star destroyer's setup.
        return type switch
        {
            AbilityType.EmmyImpulse => new EmmyImpulseSetup(config, 0),
            AbilityType.ReloadMaster => new ReloadMasterSetup(config, 0),
            AbilityType.HeavyDefensiveField => new HeavyDefensiveFieldSetup(config, 0),
            AbilityType.SuperNova => new SuperNovaSetup(config, 0),
            AbilityType.ChainLightning => new ChainLightningSetup(config, 0),
            AbilityType.BlackHoleGenerator => new BlackHoleGeneratorSetup(config, 0),
            _ => new StarDestroyerSetup(config, 0),
        };
    }

    /// <summary>
    /// Needs a started episode. Slot and setup go into the profile before InitActiveAbilities, and
    /// the ability is then looked up by type. Single throws unless exactly one ability of that type
    /// is active, so equip a type once per arena.
    /// </summary>
    private static T Equip<T>(BattleArena arena, AbilitySetup setup)
        where T : Ability
    {
        arena.Profile.Slots.Add(setup.Type);
        arena.Profile.Setups[setup.Type] = setup;
        arena.Episode!.InitActiveAbilities();
        return (T)arena.Episode.ActiveAbilities.Single(a => a.Type == setup.Type);
    }

    /// <summary>
    /// The returned list is live: it goes on growing with each health change after this method
    /// returns, and a test may clear it to begin a new measurement. Times are game time, so they
    /// can be compared with the seconds passed to GameSeconds.
    /// </summary>
    private static List<double> HitTimes(BattleArena arena, Enemy enemy)
    {
        var times = new List<double>();
        enemy.HealthPercentageChanged += _ => times.Add(arena.Host.Engine.Time.Game.Time);
        return times;
    }

    [Fact]
    public void The_shipped_reload_master_makes_the_guns_fire_half_as_fast_again()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.BlasterRateOfFire, 1f);
        arena.Start(BattleArena.FlatLevel(1));
        // The boost comes from the loaded configs and not from Setup, so changed shipped values
        // show up in this test.
        AbilityConfig shipped = LevelController.Create(arena.Host.Engine, "http://127.0.0.1:1").LoadAbilityConfigs()[nameof(AbilityType.ReloadMaster)];
        ReloadMaster boost = Equip<ReloadMaster>(arena, new ReloadMasterSetup(shipped, 0));
        // A tank that has finished braking holds still, so each shot flies the same time.
        Enemy tank = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, 2f), Sturdy);
        arena.GameSeconds(6f);
        List<double> hits = HitTimes(arena, tank);
        arena.GameSeconds(4f);
        // The average gap between hits: n hits enclose n - 1 gaps, so four hits at 0, 1, 2 and 3 s
        // give 3 / 3 = 1 s.
        double plain = (hits[^1] - hits[0]) / (hits.Count - 1);

        boost.SelectedToActivate();
        // Shots fired at the old rate may still be in flight, so the first 1.5 s after the press
        // are thrown away before measuring.
        arena.GameSeconds(1.5f);
        hits.Clear();
        arena.GameSeconds(5f);
        double boosted = (hits[^1] - hits[0]) / (hits.Count - 1);

        Assert.InRange(plain, 0.95, 1.05);
        // 1 s / 1.5, rounded up to the Defender's tenth-second checks.
        Assert.InRange(boosted, 0.65, 0.75);
    }

    [Fact]
    public void An_ability_reloads_on_game_time_and_a_second_press_while_reloading_does_not_restart_it()
    {
        using var arena = new BattleArena();
        arena.Start(BattleArena.FlatLevel(1));
        SuperNova nova = Equip<SuperNova>(arena, Setup(AbilityType.SuperNova, reload: 10));
        Assert.True(nova.IsReady());
        Assert.Equal(0f, nova.GetRemainingReloadPercentage());

        nova.SelectedToActivate();
        Assert.False(nova.IsReady());
        Assert.Equal(100f, nova.GetRemainingReloadPercentage());
        arena.GameSeconds(5f);
        Assert.InRange(nova.GetRemainingReloadPercentage(), 49f, 51f);
        // This press comes halfway through the reload. The effect count stands at 2 afterwards,
        // yet the clock still runs from the first press: 5 + 5.05 s passes the 10 s mark, while a
        // restarted reload would last until about 15 s.
        nova.SelectedToActivate();
        Assert.Equal(2, nova.Effect.PlayCount);
        arena.GameSeconds(5.05f);
        Assert.True(nova.IsReady());
    }

    [Fact]
    public void The_heavy_field_swallows_its_hits_and_ends_on_the_last()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        HeavyDefensiveField field = Equip<HeavyDefensiveField>(arena, Setup(AbilityType.HeavyDefensiveField, ratio: 3, actions: 3));
        field.SelectedToActivate();
        Assert.True(field.Effect.IsPlaying);

        // With ratio and actions both 3, three hits of 10 cost nothing and the fourth takes the
        // Defender from 100 to 90. After the second hit one charge is left, so the effect must
        // still be playing.
        var healths = new List<float>();
        for (int hit = 0; hit < 4; hit++)
        {
            episode.Defender.TakeDamage(10f, null, false);
            healths.Add(episode.Defender.Health);
            if (hit == 1)
            {
                Assert.True(field.Effect.IsPlaying);
            }
        }

        Assert.Equal([100f, 100f, 100f, 90f], healths);
        Assert.False(field.Effect.IsPlaying);
    }

    [Fact]
    public void Chain_lightning_strikes_each_enemy_once_and_stops_when_its_time_is_up()
    {
        using var arena = new BattleArena();
        // Practically silences the guns for the length of the test, so the health lost after the
        // press is the lightning's work.
        arena.Profile.FixedLoadout.Set(LoadoutValue.BlasterRateOfFire, 0.0001f);
        arena.Start(BattleArena.FlatLevel(1));
        ChainLightning lightning = Equip<ChainLightning>(arena, Setup(AbilityType.ChainLightning, ratio: 100, total: 2f, oneShot: 0.5f, actions: 5));
        Enemy a = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, 3f), Sturdy);
        Enemy b = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, -3f), Sturdy);
        arena.GameSeconds(1f);
        float aBefore = a.Health;
        float bBefore = b.Health;
        lightning.SelectedToActivate();
        arena.GameSeconds(1.9f);
        Assert.True(lightning.BaseEffect.IsPlaying);
        arena.GameSeconds(0.2f);

        Assert.False(lightning.BaseEffect.IsPlaying);
        // Two seconds at 0.5 s a strike, with five actions allowed, leave time for more than two
        // strikes. A loss of exactly 10 each and two attack effects show that no enemy is struck
        // again.
        Assert.Equal(10f, aBefore - a.Health);
        Assert.Equal(10f, bBefore - b.Health);
        Assert.Equal(2, lightning.AttackEffect.PlayCount);
    }

    /// <summary>
    /// Ticks are seconds after the click. The first one falls at twice the interval and the last no
    /// later than the duration: 3 s at 0.5 s gives 1.0 to 3.0, while 1.5 s at 1 s gives none,
    /// because the first would come at 2 s.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, new[] { 2.0, 3.0, 4.0, 5.0 })]
    [InlineData(1.5f, 1f, new double[0])]
    [InlineData(3f, 0.5f, new[] { 1.0, 1.5, 2.0, 2.5, 3.0 })]
    public void A_black_hole_pulls_enemies_in_and_hurts_them_from_the_second_interval_on(float duration, float interval, double[] ticks)
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 150f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        BlackHoleGenerator hole = Equip<BlackHoleGenerator>(arena, Setup(AbilityType.BlackHoleGenerator, ratio: 10, total: duration, oneShot: interval, radius: 200));
        // Beyond the guns' reach, inside the hole's.
        Enemy drone = arena.Spawn(EnemyType.DroneTank, new Vector2(0.5f, 6.5f), Sturdy);
        Enemy boss = arena.Spawn(EnemyType.PirateFleet, new Vector2(-0.5f, 6.5f), Sturdy);
        List<double> droneHits = HitTimes(arena, drone);
        List<double> bossHits = HitTimes(arena, boss);

        hole.SelectedToActivate();
        // Selecting an aimed ability only slows the game; the click below picks the point, fires
        // and brings the episode's speed back.
        Assert.Equal(Ability.WaitActivationGameSpeed, arena.Host.Engine.Time.TimeScale);
        AbilityTargetInput.Click(arena.ScreenPointOf(new Vector2(0f, 6.5f)));
        Assert.Equal(episode.GameSpeed, arena.Host.Engine.Time.TimeScale);
        double firedAt = arena.Host.Engine.Time.Game.Time;
        arena.GameSeconds(0.9f);
        Assert.True(Vector2.Distance(drone.GetPosition(), new Vector2(0f, 6.5f)) < 0.05f);
        Assert.True(drone.GetPosition().Y < 6.5f + 0.01f);
        Assert.True(boss.GetPosition().Y < 6.4f, "the boss keeps flying in");
        // Together with the 0.9 s above this runs 1.4 s past the duration, so a tick too many
        // would be recorded as well.
        arena.GameSeconds(duration + 0.5f);

        // Frames make hits land slightly off the beat, so each time is rounded to the nearest
        // multiple of the interval: 1.51 s at 0.5 s becomes 3 × 0.5 = 1.5.
        Assert.Equal(ticks, droneHits.Select(t => Math.Round((t - firedAt) / interval) * interval).ToArray());
        Assert.Equal(ticks.Length, bossHits.Count);
        Assert.False(hole.Effect.IsPlaying);
        Assert.False(hole.IsReady());
    }

    /// <summary>
    /// Angles are in degrees with left at +90 and right at -90. Straight down must come out as
    /// +180, not -180, and a zero vector, which has no direction, as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void The_beam_turns_from_straight_up_counter_clockwise(float x, float y, float angle)
    {
        Assert.Equal(angle, StarDestroyer.DirectionAngle(new Vector2(x, y)), 3);
    }

    /// <summary>
    /// With the beam straight up, x = 2 is outside at height 5 while x = 1.2 is still inside at
    /// 9.9; 10.5 is too far and -0.5 lies behind. At 90 degrees the beam points left, so (-5, 0) is
    /// in and (5, 0) out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 2f, 5f, false)]
    [InlineData(0f, 1.2f, 9.9f, true)]
    [InlineData(0f, 0f, 10.5f, false)]
    [InlineData(0f, 0f, -0.5f, false)]
    [InlineData(90f, -5f, 0f, true)]
    [InlineData(90f, 5f, 0f, false)]
    public void The_beam_covers_a_trapezoid_widening_from_the_Defender(float angle, float x, float y, bool inside)
    {
        Assert.Equal(inside, Defender.IsInStarDestroyerBeam(angle, new Vector2(x, y)));
    }

    [Fact]
    public void The_star_destroyer_ticks_once_more_than_its_duration_holds_whole_intervals()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        StarDestroyer beam = Equip<StarDestroyer>(arena, Setup(AbilityType.StarDestroyer, ratio: 100, total: 3f, oneShot: 1f));
        Enemy inBeam = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, 8f), Sturdy);
        Enemy beside = arena.Spawn(EnemyType.DroneTank, new Vector2(4f, 7f), Sturdy);
        List<double> hits = HitTimes(arena, inBeam);

        beam.SelectedToActivate();
        // The click gives only the direction: the enemy at height 8 is hit although the clicked
        // point is at 3.
        AbilityTargetInput.Click(arena.ScreenPointOf(new Vector2(0f, 3f)));
        Assert.Equal(0f, beam.Effect.Transform.Rotation, 3);
        arena.GameSeconds(4.5f);

        // A 3 s beam with 1 s intervals ticks 3 + 1 = 4 times.
        Assert.Equal(4, hits.Count);
        Assert.Equal(Sturdy.Health, beside.Health);
        Assert.False(beam.Effect.IsPlaying);
    }

    [Fact]
    public void A_cancelled_aim_leaves_the_ability_ready_and_the_speed_restored()
    {
        using var arena = new BattleArena();
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        StarDestroyer beam = Equip<StarDestroyer>(arena, Setup(AbilityType.StarDestroyer));
        beam.SelectedToActivate();
        Assert.True(beam.IsWaitingForTarget);
        AbilityTargetInput.Cancel();

        Assert.Equal(episode.GameSpeed, arena.Host.Engine.Time.TimeScale);
        Assert.True(beam.IsReady());
        Assert.False(beam.IsWaitingForTarget);
        // A click after the cancel must find no ability waiting for it.
        AbilityTargetInput.Click(new Vector2(10f, 10f));
        Assert.False(beam.Effect.IsPlaying);
    }

    [Fact]
    public void The_impulse_confuses_ships_but_not_rocks_or_bosses()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        EmmyImpulse impulse = Equip<EmmyImpulse>(arena, Setup(AbilityType.EmmyImpulse));
        // Only the ship can do damage, so unchanged health at the end shows that the confused ship
        // did not hurt the Defender.
        var harmless = new EnemyConfig { Health = 100_000, Damage = 0, ReloadTime = 1 };
        Enemy ship = arena.Spawn(EnemyType.DroneWarrior, new Vector2(0f, 2.5f), Sturdy);
        Enemy rock = arena.Spawn(EnemyType.SmallAsteroid, new Vector2(0f, -3.5f), harmless);
        Enemy boss = arena.Spawn(EnemyType.SpaceHoplite, new Vector2(2f, 0f), harmless);
        // Raised only after spawning, so that the impulse, whose effect is scaled to the scan
        // radius, reaches all three enemies.
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 300f);
        impulse.SelectedToActivate();

        Assert.True(ship.IsConfused);
        Assert.False(rock.IsConfused);
        Assert.False(boss.IsConfused);
        Assert.Equal(episode.Defender.ScanRadius, impulse.Effect.Transform.LocalScale.X);
        float health = episode.Defender.Health;
        arena.GameSeconds(4f);
        Assert.Equal(health, episode.Defender.Health);
    }
}
