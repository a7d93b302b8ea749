namespace OrbitBastion.Game.Battle;

/// <summary>The sprite of each enemy type, by resource path, found once per type.</summary>
public static class EnemySprite
{
    public const string ImagesPath = "GameScene/Images/Enemies/";

    private static readonly Dictionary<(Type, string), string> Sprites = [];

    /// <summary>The sprite of the concrete enemy type <paramref name="enemyType"/>.</summary>
    public static string Get(Type enemyType) => Get(enemyType, ImagesPath);

    /// <summary>The sprite of <paramref name="enemyType"/> in the art of <paramref name="folder"/>.</summary>
    public static string Get(Type enemyType, string folder)
    {
        if (!Sprites.TryGetValue((enemyType, folder), out string? path))
        {
            path = folder + enemyType.Name;
            Sprites[(enemyType, folder)] = path;
        }

        return path;
    }

    /// <summary>How large a type is drawn, in plane units.</summary>
    public static float ModelSize(EnemyType type) => type switch
    {
        EnemyType.DroneWarrior => 0.27f,
        EnemyType.DroneScout => 0.24f,
        EnemyType.DroneTank => 0.34f,
        EnemyType.AssaultShip => 0.44f,
        EnemyType.CommandShip => 0.58f,
        EnemyType.SmallAsteroid => 0.26f,
        EnemyType.BigAsteroid => 0.44f,
        EnemyType.PirateFleet => 0.95f,
        EnemyType.SpaceHoplite => 1.05f,
        _ => 0.4f,
    };
}
