using System.Numerics;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Battle;

/// <summary>One enemy to create: its type, where (none: a random place), an own record (bosses) and a path.</summary>
public sealed class EnemySpawnConfig
{
    public EnemySpawnConfig(EnemyType enemyType, Vector2? spawnPosition, EnemyConfig? enemyConfig, IReadOnlyList<Vector2>? relativePathPoints)
    {
        EnemyType = enemyType;
        SpawnPosition = spawnPosition;
        EnemyConfig = enemyConfig;
        RelativePathPoints = relativePathPoints;
    }

    public EnemyType EnemyType { get; }

    public Vector2? SpawnPosition { get; }

    public EnemyConfig? EnemyConfig { get; }

    /// <summary>Steps relative to the previous point; none flies straight in.</summary>
    public IReadOnlyList<Vector2>? RelativePathPoints { get; }
}
