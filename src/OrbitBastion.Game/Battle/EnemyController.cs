using System.Numerics;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// The battle's enemy registry. Dead enemies stay in <see cref="Enemies"/> (their objects are reused by the
/// pools), so every reader skips those that are not alive.
/// </summary>
public sealed class EnemyController
{
    private readonly List<Enemy> _enemies = [];
    private readonly HashSet<Enemy> _listed = [];
    private readonly Action<Vector2> _subtractEnemyCount;

    public EnemyController()
    {
        _subtractEnemyCount = SubtractEnemyCount;
    }

    /// <summary>Every enemy registered in this battle, in order of addition.</summary>
    public IReadOnlyList<Enemy> Enemies => _enemies;

    public int LiveEnemyCount { get; private set; }

    /// <summary>Raised with the new count after each death.</summary>
    public event Action<int>? LiveEnemyCountChanged;

    public void AddNewEnemies(IReadOnlyList<Enemy> newEnemies)
    {
        for (int i = 0; i < newEnemies.Count; i++)
        {
            newEnemies[i].Died += _subtractEnemyCount;
        }

        LiveEnemyCount += newEnemies.Count;
        if (_enemies.RemoveAll(static e => e.IsDestroyed) > 0)
        {
            _listed.RemoveWhere(static e => e.IsDestroyed);
        }

        // A pooled object is listed once for all its lives, so the list stays as long as the largest
        // crowd so far and area effects hit each enemy once.
        for (int i = 0; i < newEnemies.Count; i++)
        {
            if (_listed.Add(newEnemies[i]))
            {
                _enemies.Add(newEnemies[i]);
            }
        }
    }

    private void SubtractEnemyCount(Vector2 deathPosition)
    {
        LiveEnemyCount--;
        LiveEnemyCountChanged?.Invoke(LiveEnemyCount);
    }
}
