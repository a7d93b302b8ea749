using OrbitBastion.Engine.Core;

namespace OrbitBastion.Game.Core;

/// <summary>Whether the local database exists yet: its absence marks the first run.</summary>
internal static class FirstRunProbe
{
    public static bool LocalDatabaseExists(GameEngine engine) =>
        File.Exists(Persistence.LocalStorage.DBPathIn(engine.DataFolder));
}
