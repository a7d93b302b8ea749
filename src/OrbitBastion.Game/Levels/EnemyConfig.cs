using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Levels;

/// <summary>The base values of one enemy type: a row of the level database's "enemies" table.</summary>
public sealed class EnemyConfig
{
    /// <summary>Seconds between shots when the database has no reload column.</summary>
    public const float DefaultReloadTime = 1.5f;

    public int Id { get; set; }

    public EnemyType Type { get; set; }

    public float Health { get; set; }

    public float Damage { get; set; }

    public long Credits { get; set; }

    public long Palladium { get; set; }

    public float ReloadTime { get; set; } = DefaultReloadTime;
}
