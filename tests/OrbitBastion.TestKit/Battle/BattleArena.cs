using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.TestKit.Battle;

/// <summary>
/// A battle on a headless engine without the menu around it: the battle templates, a profile the test
/// controls, and the enemy records and level a test gives.
/// </summary>
public sealed class BattleArena : IDisposable
{
    public BattleArena(int seed = 12345)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(seed);
        BattlePrefabs.Register(Host.Engine.Prefabs);
    }

    public HeadlessHost Host { get; }

    public TestBattleProfile Profile { get; } = new();

    public GameEpisode? Episode { get; private set; }

    /// <summary>One record per ordinary type, with the ids 1 to 7 in type order.</summary>
    public static Dictionary<EnemyType, EnemyConfig> DefaultEnemyConfigs() => new()
    {
        [EnemyType.DroneWarrior] = new EnemyConfig { Id = 1, Type = EnemyType.DroneWarrior, Health = 10, Damage = 2, Credits = 2, Palladium = 1, ReloadTime = 1.5f },
        [EnemyType.DroneScout] = new EnemyConfig { Id = 2, Type = EnemyType.DroneScout, Health = 6, Damage = 1, Credits = 2, Palladium = 1, ReloadTime = 1.5f },
        [EnemyType.DroneTank] = new EnemyConfig { Id = 3, Type = EnemyType.DroneTank, Health = 30, Damage = 2, Credits = 4, Palladium = 2, ReloadTime = 1.5f },
        [EnemyType.AssaultShip] = new EnemyConfig { Id = 4, Type = EnemyType.AssaultShip, Health = 40, Damage = 4, Credits = 6, Palladium = 3, ReloadTime = 1.5f },
        [EnemyType.CommandShip] = new EnemyConfig { Id = 5, Type = EnemyType.CommandShip, Health = 60, Damage = 5, Credits = 8, Palladium = 4, ReloadTime = 1.5f },
        [EnemyType.SmallAsteroid] = new EnemyConfig { Id = 6, Type = EnemyType.SmallAsteroid, Health = 8, Damage = 6, Credits = 1, Palladium = 0, ReloadTime = 1.5f },
        [EnemyType.BigAsteroid] = new EnemyConfig { Id = 7, Type = EnemyType.BigAsteroid, Health = 20, Damage = 12, Credits = 3, Palladium = 1, ReloadTime = 1.5f },
    };

    /// <summary>A level whose enemies keep their record values (factors of 1) at every wave.</summary>
    public static LevelConfig FlatLevel(int waves, int countMin = 3, int countMax = 4) => new()
    {
        Id = 1,
        Number = 1,
        Waves = waves,
        EnemiesCountMin = countMin,
        EnemiesCountMax = countMax,
        EnemiesIncNum = 0,
        EnemiesIncPeriod = 1,
        HealthBase = 1f,
        DamageBase = 1f,
    };

    public GameEpisode Start(LevelConfig level, GameMod mode = GameMod.Levels, OptionData? options = null, Dictionary<EnemyType, EnemyConfig>? configs = null)
    {
        if (OrbitBastion.Engine.Rendering.Camera.FindMain(Host.Engine) is null)
        {
            Host.Engine.CreateObject(OrbitBastion.Engine.Rendering.Camera.MainCameraName).AddComponent<OrbitBastion.Engine.Rendering.Camera>();
        }

        Episode = new GameEpisode(Host.Engine, Profile, mode, configs ?? DefaultEnemyConfigs(), level, options ?? (mode == GameMod.Levels ? new OptionData() : null));
        return Episode;
    }

    /// <summary>Brings one enemy of <paramref name="type"/> at <paramref name="position"/> (none: a random place) into the battle.</summary>
    public Enemy Spawn(EnemyType type, System.Numerics.Vector2? position, EnemyConfig? record = null, int wave = 1)
    {
        GameEpisode episode = Episode ?? throw new InvalidOperationException("Start the battle first.");
        List<Enemy> created = episode.EnemySpawner.CreateEnemies(wave, episode.Defender, [new EnemySpawnConfig(type, position, record, null)]);
        episode.EnemyController.AddNewEnemies(created);
        return created[0];
    }

    /// <summary>The screen pixel at which the player sees world point <paramref name="world"/>.</summary>
    public System.Numerics.Vector2 ScreenPointOf(System.Numerics.Vector2 world) =>
        OrbitBastion.Engine.Rendering.Camera.FindMain(Host.Engine)!.WorldToScreen(world, Host.Engine.Platform.ScreenSize);

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void GameSeconds(float seconds)
    {
        double end = Host.Engine.Time.Game.Time + seconds - 1e-6;
        while (Host.Engine.Time.Game.Time < end)
        {
            Host.Frames(1);
        }
    }

    public void Dispose()
    {
        Episode?.DestroyObject();
        Host.Dispose();
    }
}
