/*
 * Checks how the Defender chooses targets, fires, takes damage and heals, and how enemies attack
 * it. Tests set loadout values, spawn enemies at fixed points and advance game time, then read
 * health, the damage still on its way or the times of hits. Loadout changes also work in the
 * middle of a battle, and some tests rely on that: GuidanceSystem stays at 0 while the scene is
 * built and is raised when the guns may begin.
 */
using System.Numerics;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Battle;

public sealed class DefenderTests
{
    /// <summary>
    /// Neither dies nor does harm within a test, so health changes come from the side being
    /// measured.
    /// </summary>
    private static readonly EnemyConfig Sturdy = new() { Health = 1_000_000, Damage = 0, ReloadTime = 100 };

    public static TheoryData<EnemyType, float, EnemyType, float, EnemyType> TargetGroups => new()
    {
        // Distances 1.004 and 1.006 round to different groups: the nearer group wins.
        { EnemyType.DroneScout, 1.004f, EnemyType.DroneWarrior, 1.006f, EnemyType.DroneScout },
        // 1.001 and 1.004 share the group 1.0: a plain drone in it goes first.
        { EnemyType.DroneScout, 1.001f, EnemyType.DroneWarrior, 1.004f, EnemyType.DroneWarrior },
        // Without a plain drone the first of the group is taken.
        { EnemyType.DroneTank, 1.004f, EnemyType.DroneScout, 1.001f, EnemyType.DroneTank },
    };

    [Theory]
    [MemberData(nameof(TargetGroups))]
    public void The_target_is_the_first_of_the_nearest_group_with_plain_drones_preferred(EnemyType first, float firstDistance, EnemyType second, float secondDistance, EnemyType chosen)
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        arena.Start(BattleArena.FlatLevel(1));
        Enemy a = arena.Spawn(first, new Vector2(0f, firstDistance), Sturdy);
        Enemy b = arena.Spawn(second, new Vector2(secondDistance, 0f), Sturdy);

        Enemy? target = Defender.GetEnemyForTargetLogic([a, b], [], Vector2.Zero);
        Assert.Equal(chosen, target!.EnemyType);
        // The second list holds enemies to pass over. With the first choice in it the other enemy
        // is returned, and with both in it there is no target.
        Assert.Same(chosen == first ? b : a, Defender.GetEnemyForTargetLogic([a, b], [target], Vector2.Zero));
        Assert.Null(Defender.GetEnemyForTargetLogic([a, b], [a, b], Vector2.Zero));
    }

    /// <summary>
    /// The last column is the gap that can be observed, not 1 / rate: a rate of 2 gives 0.6 s, not
    /// 0.5 s, because shots leave only at the tenth-second checks.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1.0)]
    [InlineData(1f, 100f, 0.3)]
    [InlineData(2f, 0f, 0.6)]
    public void Main_shots_follow_the_interval_rounded_up_to_the_tenth_second_checks(float rate, float rapidFire, double expectedInterval)
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.BlasterRateOfFire, rate).Set(LoadoutValue.RapidFire, rapidFire).Set(LoadoutValue.DurationOfFire, 1000f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        // A tank that has finished braking holds still, so each shot flies the same time.
        Enemy tank = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, 2f), Sturdy);
        arena.GameSeconds(6f);
        var hits = new List<double>();
        tank.HealthPercentageChanged += _ => hits.Add(arena.Host.Engine.Time.Game.Time);
        arena.GameSeconds(5f);

        Assert.True(hits.Count >= 4);
        for (int i = 1; i < hits.Count; i++)
        {
            // The 0.04 s allows for frames but is less than half a check, so a shot one check
            // early or late fails.
            Assert.InRange(hits[i] - hits[i - 1], expectedInterval - 0.04, expectedInterval + 0.04);
        }
    }

    [Fact]
    public void Twin_guns_fire_once_at_a_lone_enemy_and_twice_at_two()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.TwinGuns, 100f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        Enemy lone = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, 3f), Sturdy);
        // Just past the first tenth-second check: the shot has left but not landed, so the
        // expected damage of 10 counts exactly one shot even though twin guns are certain.
        arena.GameSeconds(0.12f);
        Assert.Equal(10f, lone.ExpectedDamageToTake, 0);

        Enemy other = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, -3f), Sturdy);
        arena.GameSeconds(1.05f);
        Assert.True(other.ExpectedDamageToTake > 0f);
    }

    [Fact]
    public void The_picked_target_is_attacked_alone_until_enough_damage_is_on_its_way()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        Enemy near = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, 2.5f), Sturdy);
        Enemy far = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, -3.5f), new EnemyConfig { Health = 15, Damage = 0, ReloadTime = 100 });
        // Picked while the guns cannot reach anything, so the choice is in place before the first
        // shot.
        far.OnTapped();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 300f);
        arena.GameSeconds(1.05f);

        Assert.Same(far, episode.Defender.TargetedEnemy);
        // One shot of 10 has landed, 15 - 10 = 5, and the nearer tank has neither been hit nor has
        // a shot on its way.
        Assert.Equal(5f, far.Health);
        Assert.Equal((1_000_000f, 0f), (near.Health, near.ExpectedDamageToTake));

        // The second shot dooms the picked enemy, so the next volley goes to the nearer one.
        arena.GameSeconds(1.5f);
        Assert.False(far.IsAlive);
        Assert.Null(episode.Defender.TargetedEnemy);
        Assert.True(near.Health < 1_000_000f);
    }

    [Fact]
    public void Hits_are_absorbed_dodged_reduced_and_reflected_in_that_order()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f).Set(LoadoutValue.ProtectiveField, 20f).Set(LoadoutValue.IonField, 50f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        Defender defender = episode.Defender;
        Enemy rock = arena.Spawn(EnemyType.BigAsteroid, new Vector2(0f, 9f), new EnemyConfig { Health = 100, Damage = 10 });
        int healthEvents = 0;
        defender.HealthChanged += _ => healthEvents++;
        int ended = 0;
        defender.ActivateHeavyDefensiveField(1, () => ended++);

        defender.TakeDamage(10f, rock, false);
        // The heavy field takes the first hit whole: no health event, and its callback runs once
        // because its single charge is used up.
        Assert.Equal((100f, 0, 1), (defender.Health, healthEvents, ended));

        defender.TakeDamage(10f, rock, false);
        Assert.Equal(92f, defender.Health);
        // The field cuts 10 by 20 percent to 8, leaving 92. Half of those 8, not of the full 10,
        // goes back to the rock: 100 - 4 = 96. The absorbed hit before it therefore reflected
        // nothing.
        Assert.Equal(96f, rock.Health);

        arena.Profile.FixedLoadout.Set(LoadoutValue.JetEngines, 100f);
        defender.TakeDamage(10f, rock, false);
        Assert.Equal(92f, defender.Health);
        // Still the one event from the second hit, so a dodged hit does not report a health
        // change.
        Assert.Equal(1, healthEvents);
    }

    [Fact]
    public void A_ramming_asteroid_hits_once_is_hurt_by_the_reflection_and_pays_nothing()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f).Set(LoadoutValue.IonField, 50f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        var rewards = 0;
        Enemy.KilledByPlayer += (_, _) => rewards++;
        var injuries = new List<(float Damage, bool Alive)>();
        Enemy.Injured += (_, damage, _, alive) => injuries.Add((damage, alive));
        Enemy rock = arena.Spawn(EnemyType.SmallAsteroid, new Vector2(0f, 6f), new EnemyConfig { Health = 100, Damage = 10 });
        arena.GameSeconds(8f);

        Assert.False(rock.IsAlive);
        Assert.Equal(90f, episode.Defender.Health);
        // The rock rams for 10 and gets 5 back, which it survives with 95 of 100 health. Its death
        // comes from the ramming itself, so it reports no second injury and pays no reward.
        Assert.Equal([(5f, true)], injuries);
        Assert.Equal(0, rewards);
        Assert.Equal(0, episode.EnemyController.LiveEnemyCount);
    }

    [Fact]
    public void A_ship_at_its_stop_point_fires_at_once_and_then_every_reload_time()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        Enemy ship = arena.Spawn(EnemyType.DroneWarrior, new Vector2(0f, 3f), new EnemyConfig { Health = 10, Damage = 1, ReloadTime = 1.25f });
        var losses = new List<double>();
        float last = episode.Defender.Health;
        episode.Defender.HealthChanged += health =>
        {
            // Only falls count as losses, but the last value is kept on every event, so a rise in
            // between would not hide the next hit.
            if (health < last)
            {
                losses.Add(arena.Host.Engine.Time.Game.Time);
            }

            last = health;
        };
        arena.GameSeconds(12f);

        // The flight in takes (spawn distance − stop radius − braking distance) / speed = 1.5 s, braking 2 s;
        // each shot then flies half a unit at speed 1. Frames add up to two steps.
        Assert.True(losses.Count >= 6);
        Assert.InRange(losses[0], 1.5 + 2.0 + 0.5, 1.5 + 2.0 + 0.5 + 0.1);
        for (int i = 1; i < losses.Count; i++)
        {
            Assert.InRange(losses[i] - losses[i - 1], 1.25 - 0.04, 1.25 + 0.04);
        }
    }

    [Fact]
    public void Healing_follows_dealt_damage_but_not_after_death()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.StarFury, 50f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        Defender defender = episode.Defender;
        defender.TakeDamage(30f, null, false);
        arena.Spawn(EnemyType.DroneTank, new Vector2(0f, 3f), Sturdy);
        arena.GameSeconds(1.5f);
        // The tank does no damage, so anything above 70 was healed by the Defender's own hits.
        Assert.True(defender.Health > 70f);

        defender.TakeDamage(1000f, null, false);
        // The tank is still there and shots may be in flight, yet damage dealt now must not lift a
        // dead Defender above zero.
        arena.GameSeconds(2f);
        Assert.False(defender.IsAlive);
        Assert.True(defender.Health <= 0f);
    }
}
