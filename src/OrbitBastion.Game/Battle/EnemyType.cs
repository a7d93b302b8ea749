namespace OrbitBastion.Game.Battle;

/// <summary>The nine kinds of enemy; the values are stored in the level database.</summary>
public enum EnemyType
{
    DroneWarrior = 0,
    DroneScout = 1,
    DroneTank = 2,
    AssaultShip = 3,
    CommandShip = 4,
    SmallAsteroid = 5,
    BigAsteroid = 6,
    PirateFleet = 7,
    SpaceHoplite = 8,
}
