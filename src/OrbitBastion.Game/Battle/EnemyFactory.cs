using System.Numerics;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Battle;

/// <summary>Takes an enemy from its pool and starts its life; every enemy of a battle is made here.</summary>
public static class EnemyFactory
{
    public static Enemy Make(
        EnemyConfig enemyConfig,
        Defender defender,
        int wave,
        Reward reward,
        float baseDamageOfWave,
        float baseHealthOfWave,
        SimpleObjectPool<Bullet> bulletObjectPool,
        SimpleObjectPool<Enemy> enemyObjectPool,
        Vector2? spawnPosition,
        IReadOnlyList<Vector2>? relativePathPoints)
    {
        Enemy enemy = enemyObjectPool.Get();
        enemy.Init(enemyConfig, defender, wave, reward, baseDamageOfWave, baseHealthOfWave, bulletObjectPool, enemyObjectPool, spawnPosition, relativePathPoints);
        return enemy;
    }
}
