/*
 * Checks rules that hold across a battle: game speed and pause, rewards and their texts, pooled
 * effects, spawn positions, damage bookkeeping and the hoplite boss. Most tests start a flat level
 * in a BattleArena and act on the episode directly; the kill reward runs in a BattleSceneHost,
 * because it compares the text on screen with the player's bank. Time moves only when a test
 * advances it, so a value read between two calls belongs to a known moment.
 */
using System.Numerics;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Battle;

public sealed class BattleRulesTests
{
    /// <summary>
    /// A battle begins at 2 and each press moves the speed by 0.5. Five presses down stop at 0, and
    /// -1, 1, 1 goes 1.5, 2 and stays at 2. The next battle takes over 0.5 as it is, but a speed of
    /// 0 is replaced by 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, -1, -1, -1, -1 }, 0f, 2f)]
    [InlineData(new[] { -1, -1, -1 }, 0.5f, 0.5f)]
    [InlineData(new[] { -1, 1, 1 }, 2f, 2f)]
    public void The_game_speed_steps_between_0_and_2_and_the_next_battle_starts_at_the_last_one_but_never_paused(int[] presses, float speed, float nextBattle)
    {
        using var arena = new BattleArena();
        GameEpisode first = arena.Start(BattleArena.FlatLevel(1));
        Assert.Equal(GameEpisode.DefaultGameSpeed, first.GameSpeed);
        foreach (int press in presses)
        {
            if (press < 0)
            {
                first.DecreaseGameSpeed();
            }
            else
            {
                first.IncreaseGameSpeed();
            }
        }

        Assert.Equal(speed, first.GameSpeed);
        Assert.Equal(speed, arena.Host.Engine.Time.TimeScale);
        first.DestroyObject();
        GameEpisode second = arena.Start(BattleArena.FlatLevel(1));
        Assert.Equal(nextBattle, second.GameSpeed);
    }

    [Fact]
    public void Pause_and_resume_leave_the_speed_setting_alone()
    {
        using var arena = new BattleArena();
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        episode.DecreaseGameSpeed();
        episode.Pause();
        // Pausing stops the clock but keeps GameSpeed at 1.5, which is where Resume gets the speed
        // to return to.
        Assert.Equal((0f, 1.5f), (arena.Host.Engine.Time.TimeScale, episode.GameSpeed));
        episode.Resume();
        Assert.Equal(1.5f, arena.Host.Engine.Time.TimeScale);
    }

    /// <summary>
    /// An amount of zero gives a null text, not "0".
    /// </summary>
    [Theory]
    [InlineData(0, 3, null, "3")]
    [InlineData(5, 0, "5", null)]
    [InlineData(7, 2, "7", "2")]
    public void A_reward_text_shows_only_the_amounts_paid(long credits, long palladium, string? creditsText, string? palladiumText)
    {
        using var arena = new BattleArena();
        arena.Start(BattleArena.FlatLevel(1));
        var pool = new OrbitBastion.Game.Core.SimpleObjectPool<RewardGraphicElement>(
            () => arena.Host.Engine.Instantiate(RewardGraphicElement.TemplatePath, Vector3.Zero).GetRequiredComponent<RewardGraphicElement>(), 4);
        RewardGraphicElement text = pool.Get();
        // The element is given its pool so that it can go back by itself; about one real second
        // later its object is inactive.
        text.Init(new Vector2(1f, 1f), new Reward(credits, palladium), pool);

        Assert.Equal((creditsText, palladiumText), (text.CreditsText, text.PalladiumText));
        arena.Host.RealSeconds(1.05f);
        Assert.False(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_kill_pays_the_converted_reward_and_shows_what_was_paid()
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        long before = game.Player.GetCurrencyCount(Currency.Palladium);
        // Creating an enemy and adding it to the controller are separate steps here, as the
        // spawner is called directly and not through a wave.
        Enemy drone = game.Episode.EnemySpawner.CreateEnemies(1, episode.Defender, [new EnemySpawnConfig(EnemyType.DroneScout, new Vector2(0f, 9f), new EnemyConfig { Health = 1, Credits = 2, Palladium = 1 }, null)])[0];
        episode.EnemyController.AddNewEnemies([drone]);
        // The expected payment comes from the player's own conversion, so the text, the bank and
        // the statistics are compared with the amount paid and not with the configured 1
        // palladium.
        Reward paid = game.Player.ConvertReward(drone.Reward);
        drone.TakeDamage(5f, episode.Defender, false);

        RewardGraphicElement shown = game.Host.Engine.Scenes.ActiveScene.RootObjects
            .Select(o => o.GetComponent<RewardGraphicElement>()).Single(r => r is not null && r.SceneObject.ActiveSelf)!;
        Assert.Equal(paid.Palladium.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.PalladiumText);
        Assert.Equal(before + paid.Palladium.Value, game.Player.GetCurrencyCount(Currency.Palladium));
        Assert.Equal((1, paid.Palladium.Value), (episode.Statistics.EnemiesDestroyed, episode.PalladiumReceived));
    }

    [Fact]
    public void A_landing_shot_s_flash_goes_back_to_its_pool_in_the_frame_its_last_particle_fades()
    {
        using var arena = new BattleArena();
        arena.Start(BattleArena.FlatLevel(1));
        SimpleObjectPool<DeathEffectHandle> pool = DeathEffect.BulletFromShipDeathEffectObjectPool!;
        DeathEffect.BulletDeath(new Vector2(1f, 1f), arena.Episode!.Defender);
        DeathEffectHandle flash = arena.Host.Engine.Scenes.ActiveScene.RootObjects
            .Select(o => o.GetComponent<DeathEffectHandle>()).Single(h => h is not null && h.SceneObject.ActiveSelf)!;
        // Read while the flash is out of the pool, so its return must show as exactly one more.
        int idle = pool.IdleCount;

        int frames = 0;
        while (flash.Particles!.IsAlive)
        {
            // The object has to stay active for as long as a particle lives, and the loop ends in
            // the very frame the last one fades, so the checks below allow no delay. The limit of
            // 60 frames turns an endless flash into a failure.
            Assert.True(flash.SceneObject.ActiveSelf);
            arena.Host.Frames(1);
            Assert.True(++frames < 60, "the flash never faded");
        }

        Assert.False(flash.SceneObject.ActiveSelf);
        Assert.Equal(idle + 1, pool.IdleCount);
        Assert.True(frames > 1);
    }

    /// <summary>
    /// The tenth is rounded down: 15 particles give 1 spark, not 2.
    /// </summary>
    [Theory]
    [InlineData(40, 4)]
    [InlineData(80, 8)]
    [InlineData(120, 12)]
    [InlineData(15, 1)]
    public void A_burst_sends_a_tenth_of_its_particles_as_sparks(int particles, int sparks)
    {
        Assert.Equal(sparks, DeathEffect.SparksCount(particles));
    }

    [Fact]
    public void A_random_spawn_lands_between_six_and_twenty_five_times_the_speed_away_facing_the_Defender()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        arena.Start(BattleArena.FlatLevel(1));
        var distances = new List<float>();
        // Many samples are needed to come within one unit of both ends. If distances are spread
        // evenly over the 31.5 units from 6 to 37.5, all 300 miss such a window about once in
        // 16,000 runs.
        for (int i = 0; i < 300; i++)
        {
            Enemy scout = arena.Spawn(EnemyType.DroneScout, null);
            distances.Add(scout.GetPosition().Length());
            // Both vectors have length 1, so a dot product above 0.999 means facing the Defender
            // to within about 2.6 degrees.
            Assert.True(Vector2.Dot(scout.Transform.Up, -Vector2.Normalize(scout.GetPosition())) > 0.999f);
            scout.Die(true);
        }

        Assert.InRange(distances.Min(), 6f, 7f);
        Assert.InRange(distances.Max(), 36.5f, 37.5f);
    }

    [Fact]
    public void Hits_on_a_shielded_or_dead_enemy_still_lower_the_damage_on_its_way_and_the_live_count_follows_deaths()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(1));
        var hoplite = (SpaceHoplite)arena.Spawn(EnemyType.SpaceHoplite, null, new EnemyConfig { Health = 100, Damage = 1, ReloadTime = 1 });
        Enemy drone = arena.Spawn(EnemyType.DroneWarrior, new Vector2(0f, 9f), new EnemyConfig { Health = 5 });
        var injuries = new List<(Vector2 At, bool Alive)>();
        Enemy.Injured += (at, _, _, alive) => injuries.Add((at, alive));
        hoplite.ExpectedDamageToTake = 10f;
        hoplite.TakeDamage(10f, episode.Defender, false);
        // The shield keeps health at 100, but the shot has landed, so its 10 must leave the
        // expected damage; otherwise the enemy would go on counting as already dealt with.
        Assert.Equal((100f, 0f), (hoplite.Health, hoplite.ExpectedDamageToTake));
        Assert.Equal(0.52f, hoplite.BodyBorderRadius);
        // Seen from the origin, the border lies one body radius short of the centre: 5 - 0.52 =
        // 4.48.
        Assert.Equal(new Vector2(0f, 5f - 0.52f), hoplite.GetRelativeBorderPosition(Vector2.Zero));

        Vector2 where = drone.GetPosition();
        drone.TakeDamage(5f, episode.Defender, false);
        drone.ExpectedDamageToTake = 3f;
        drone.TakeDamage(3f, episode.Defender, false);
        // One entry for three hits: neither the shielded hit nor the one on the dead drone reports
        // an injury. The only entry has the drone's position and says it did not survive.
        Assert.Equal([(where, false)], injuries);
        Assert.Equal(0f, drone.ExpectedDamageToTake);
        Assert.Equal(1, episode.EnemyController.LiveEnemyCount);
    }

    [Fact]
    public void The_hoplite_calls_no_drone_while_four_others_live_and_its_bonus_floats_away_after_fifty_seconds()
    {
        using var arena = new BattleArena();
        arena.Profile.FixedLoadout.Set(LoadoutValue.GuidanceSystem, 0f);
        LevelConfig level = BattleArena.FlatLevel(1);
        level.BossLevels = [new BossLevel { Type = (int)EnemyType.SpaceHoplite, HealthPercent = 100, DamagePercent = 0, ReloadTime = 5 }];
        GameEpisode episode = arena.Start(level);
        Boss? boss = null;
        // Subscribed before the timer starts, so the boss wave cannot be missed.
        episode.WaveGenerator.BossWaveStarted += b => boss = b;
        episode.WaveGenerator.StartTimer();
        arena.Host.Until(() => boss is not null, 60f, "the boss");
        var hoplite = (SpaceHoplite)boss!;

        // Once it stands still it calls drones every 6 s, but never more than four others at a time.
        arena.GameSeconds(80f);
        // The hoplite itself is among the living, hence the minus one.
        int others = episode.EnemyController.LiveEnemyCount - 1;
        Assert.InRange(others, 1, 4);

        Enemy tank = episode.EnemyController.Enemies.First(e => e.IsAlive && e is DroneTank);
        PickableItem? bonus = null;
        // A kill need not leave a bonus, so tanks are killed until one does. The 7 s wait is
        // longer than the 6 s between calls, which gives the hoplite time to send another drone.
        for (int attempt = 0; attempt < 40 && bonus is null; attempt++)
        {
            Enemy next = episode.EnemyController.Enemies.FirstOrDefault(e => e.IsAlive && e is DroneTank) ?? tank;
            next.TakeDamage(1e9f, episode.Defender, false);
            bonus = hoplite.CurrentBonusItem;
            if (bonus is null)
            {
                arena.GameSeconds(7f);
            }
        }

        Assert.NotNull(bonus);
        Assert.True(hoplite.DefensiveFieldIsEnabled);
        // No game time passes between the kill that left the bonus and this line, so 49 s and then
        // 50.5 s enclose the fifty.
        arena.GameSeconds(49f);
        Assert.False(bonus!.IsDestroyed);
        arena.GameSeconds(1.5f);
        Assert.True(bonus.IsDestroyed);
        Assert.Null(hoplite.CurrentBonusItem);
        // A bonus that was not picked up leaves the boss's field on.
        Assert.True(hoplite.DefensiveFieldIsEnabled);
    }
}
