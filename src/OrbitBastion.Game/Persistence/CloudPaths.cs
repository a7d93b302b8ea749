namespace OrbitBastion.Game.Persistence;

/// <summary>Where the players' progress lives in the cloud tree.</summary>
public static class CloudPaths
{
    /// <summary>The root of the progress nodes; a player's node is this plus the user id (or, in the older tree, the device id).</summary>
    public const string SavesRoot = "Saves/";
}
