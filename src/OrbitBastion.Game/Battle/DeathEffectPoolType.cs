namespace OrbitBastion.Game.Battle;

/// <summary>Which pool a finished effect goes back to.</summary>
public enum DeathEffectPoolType
{
    None = 0,
    ShipDeath = 1,
    AsteroidDeath = 2,
    BulletFromShip = 3,
    BulletFromDefender = 4,
}
