/*
 * Checks where and when a bullet lands and which damage number a hit shows. The battle tests set
 * GuidanceSystem to 0 so that the Defender does not fire, start a flat one-wave level and place
 * one enemy by hand. Both shot tests take a bullet from a pool, call Init and read the predicted
 * HitPosition and HitTime at once; the first also flies the shot and compares the prediction with
 * the real hit. The number tests check the rounding rule alone, then the element in a paused
 * battle.
 */
using System.Numerics;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Battle;

public sealed class ShotTests
{
    /// <summary>
    /// The factory needs a live arena: it instantiates the game's bullet template in that arena's
    /// engine and takes the Bullet component from it.
    /// </summary>
    private static SimpleObjectPool<Bullet> ShotPool(BattleArena arena) =>
        new(() => arena.Host.Engine.Instantiate(GameEpisode.BulletTemplatePath, Vector3.Zero).GetRequiredComponent<Bullet>(), 10);

    [Theory]
    [InlineData(EnemyType.DroneScout, 0f, 8f)]
    [InlineData(EnemyType.DroneWarrior, 5f, 5f)]
    [InlineData(EnemyType.DroneTank, -7f, -2f)]
    public void A_Defender_shot_meets_an_enemy_flying_straight_in_where_it_predicted(EnemyType type, float x, float y)
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f); // the Defender holds its fire
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        Enemy enemy = arena.Spawn(type, new Vector2(x, y), new EnemyConfig { Health = 100, Damage = 1, ReloadTime = 1 });
        arena.Host.Frames(3);

        SimpleObjectPool<Bullet> pool = ShotPool(arena);
        Bullet shot = pool.Get();
        shot.Init(Defender.BulletSpeed, Vector2.Zero, enemy, episode.Defender, pool, null, false);
        // Init has already worked out the prediction, so it is read before MoveToTarget sets the
        // shot going.
        Vector2 predicted = shot.HitPosition;
        float flight = shot.HitTime;
        shot.MoveToTarget(1f);
        double launched = arena.Host.Engine.Time.Game.Time;
        Vector2? hitAt = null;
        double hitTime = 0;
        enemy.HealthPercentageChanged += _ =>
        {
            hitAt = enemy.GetPosition();
            hitTime = arena.Host.Engine.Time.Game.Time;
        };
        arena.Host.Until(() => hitAt is not null, 20f, "the hit");

        // Frames are discrete: the enemy may fly on for at most one frame before the shot's last step lands.
        float oneFrame = enemy.StartSpeed * arena.Host.Step * arena.Host.Engine.Time.TimeScale;
        Assert.True(Vector2.Distance(predicted, hitAt!.Value) <= oneFrame + 0.005f, $"predicted {predicted}, enemy at {hitAt}");
        Assert.InRange(hitTime - launched, flight - 0.04, flight + 0.04);
        // The shot starts at the origin, so the length of the predicted point is its whole path,
        // and path over speed is the flight time.
        Assert.Equal(predicted.Length() / Defender.BulletSpeed, flight, 3);
    }

    [Fact]
    public void An_enemy_shot_flies_to_the_Defenders_border_at_speed_one()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        Enemy enemy = arena.Spawn(EnemyType.DroneWarrior, new Vector2(3f, 4f));
        SimpleObjectPool<Bullet> pool = ShotPool(arena);
        Bullet shot = pool.Get();
        shot.Init(1f, enemy.GetPosition(), episode.Defender, enemy, pool, null, false);

        // The enemy at (3, 4) is 5 away in direction (0.6, 0.8). The border lies 0.25 along that
        // line, at 0.25 * 0.6 = 0.15 and 0.25 * 0.8 = 0.2, which leaves 4.75 to fly at speed 1.
        Assert.Equal(0.15f, shot.HitPosition.X, 4);
        Assert.Equal(0.2f, shot.HitPosition.Y, 4);
        Assert.Equal(4.75f, shot.HitTime, 4);
        Assert.Equal(Bullet.RedColor, shot.Color);
        Assert.Equal(Bullet.EnemyTrailTime, shot.TrailTime);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 12.5 gives 12 and 13.5 gives 14. A killing blow shows
    /// its number only when critical, and 0.4 rounds to 0, which shows nothing even then.
    /// </summary>
    [Theory]
    [InlineData(12.5f, true, false, "12!")]
    [InlineData(13.5f, true, true, "14!")]
    [InlineData(12.5f, false, true, "12")]
    [InlineData(12.5f, false, false, null)]
    [InlineData(0.4f, true, true, null)]
    public void A_hit_shows_its_damage_rounded_to_even_and_a_plain_killing_blow_shows_nothing(float damage, bool critical, bool alive, string? shown)
    {
        int? number = DamageGraphicElementController.ShownDamage(damage, critical, alive);
        string? text = number is { } n ? n + (critical ? "!" : string.Empty) : null;
        Assert.Equal(shown, text);
    }

    [Fact]
    public void Damage_numbers_float_on_real_time_while_the_battle_is_paused()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        Enemy enemy = arena.Spawn(EnemyType.DroneTank, new Vector2(0f, 10f), new EnemyConfig { Health = 100, Damage = 1, ReloadTime = 1 });
        enemy.TakeDamage(12.5f, episode.Defender, true);
        episode.Pause();
        var numbers = new List<DamageGraphicElement>();
        // Inactive objects are passed over, so an element that is switched off does not count as a
        // number on screen.
        foreach (var root in arena.Host.Engine.Scenes.ActiveScene.RootObjects)
        {
            if (root.GetComponent<DamageGraphicElement>() is { } element && root.ActiveSelf)
            {
                numbers.Add(element);
            }
        }

        DamageGraphicElement number = Assert.Single(numbers);
        Assert.Equal("12!", number.Text);
        Assert.Equal(DamageGraphicElement.CriticalColor, number.Color);
        float startY = number.Transform.Position.Y;
        // The battle is paused, so only real time can move the number: it sinks within 0.5 seconds
        // and is switched off by 1.1.
        arena.Host.RealSeconds(0.5f);
        Assert.True(number.Transform.Position.Y < startY - 0.05f);
        arena.Host.RealSeconds(0.6f);
        Assert.False(number.SceneObject.ActiveSelf);
    }
}
