namespace OrbitBastion.Game.Levels;

/// <summary>A boss of a level: a row of "boss_level" with the boss's type from "bosses".</summary>
public sealed class BossLevel
{
    public int LevelId { get; set; }

    public int BossId { get; set; }

    /// <summary>Boss health in percent of the wave's health factor.</summary>
    public int HealthPercent { get; set; }

    /// <summary>Boss damage in percent of the wave's damage factor.</summary>
    public int DamagePercent { get; set; }

    public float ReloadTime { get; set; }

    /// <summary>The boss's <see cref="Battle.EnemyType"/> value.</summary>
    public int Type { get; set; }
}
