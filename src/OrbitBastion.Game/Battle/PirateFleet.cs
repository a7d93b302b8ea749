/*
 * Runs a boss that fights through the drones it spawns. Init fixes the stopping distance, and
 * StartBossLogic stores the spawner and controller, releases the opening ring and starts a
 * repeating timer. Each tick calls CreateMoreAssistants, which adds drones only once the boss has
 * stopped and while it lives. Both steps refill one shared config list, so each clears it first.
 */
using System.Numerics;

namespace OrbitBastion.Game.Battle;

/// <summary>A raider flagship that arrives in a ring of thirty drones and keeps calling more while it holds still.</summary>
public sealed class PirateFleet : Boss, IShip
{
    public const int StartEnemyAssistantsCount = 30;
    public const EnemyType AssistantEnemyType = EnemyType.DroneWarrior;
    public const float AssistantSpawnDistance = 5f;
    public const float AssistantsIntervalSeconds = 3f;

    private static readonly DeathEffectConfig Death = new(120, 0.5f, new Vector4(0.03921569f, 0.9098039f, 0.9529412f, 1f), 0.08f, 0.6f);

    private readonly List<EnemySpawnConfig> _configs = [];
    private int _waveNumber;
    private EnemySpawner _enemySpawner = null!;
    private EnemyController _enemyController = null!;

    protected override EnemyType Kind => EnemyType.PirateFleet;

    public override float DefaultSpeed => 0.5f;

    public override float BodyBorderRadius => 0f;

    public override float EngineEffectOffset => -1.3f;

    public override Vector2? DefaultSpawnPosition => new Vector2(0f, 5f);

    public override DeathEffectConfig DeathEffectConfig => Death;

    public float StopRadius { get; private set; }

    /// <summary>
    /// Taking off the body border turns a distance from the Defender's centre into one from its
    /// border, as StopRadius requires: a scan radius of 4 and a border of 0.5 give 1.5.
    /// </summary>
    protected override void Init(int wave, Defender defender)
    {
        // Stops half-way into the scan circle.
        StopRadius = defender.ScanRadius * 0.5f - Defender.BodyBorderRadius;
    }

    public override void StartBossLogic(int waveNumber, EnemySpawner enemySpawner, EnemyController enemyController)
    {
        _waveNumber = waveNumber;
        _enemySpawner = enemySpawner;
        _enemyController = enemyController;
        _configs.Clear();
        for (int i = 0; i < StartEnemyAssistantsCount; i++)
        {
            // Thirty steps of 12 degrees close the full circle; negative angles run clockwise, so
            // drone 0 sits at (0, 5) and drone 1 near (1.04, 4.89).
            Vector2 position = Rotate(new Vector2(0f, AssistantSpawnDistance), -12f * i);
            _configs.Add(new EnemySpawnConfig(AssistantEnemyType, position, null, null));
        }

        _enemyController.AddNewEnemies(_enemySpawner.CreateEnemies(_waveNumber, Defender, _configs));
        // Adds nothing if the boss is still moving; the timer then tries again every three
        // seconds.
        CreateMoreAssistants();
        InvokeRepeating(CreateMoreAssistants, AssistantsIntervalSeconds, AssistantsIntervalSeconds);
    }

    private void CreateMoreAssistants()
    {
        if (CurrentSpeed > 0f || !IsAlive)
        {
            return;
        }

        int count = Engine.Random.Range(1, 3);
        _configs.Clear();
        for (int i = 0; i < count; i++)
        {
            // Unlike the ring, these drones carry no position of their own.
            _configs.Add(new EnemySpawnConfig(AssistantEnemyType, null, null, null));
        }

        _enemyController.AddNewEnemies(_enemySpawner.CreateEnemies(_waveNumber, Defender, _configs));
    }

    internal static Vector2 Rotate(Vector2 point, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector2(point.X * cos - point.Y * sin, point.X * sin + point.Y * cos);
    }
}
