namespace OrbitBastion.Game.Persistence;

/// <summary>The cloud realtime database: references to its nodes by path.</summary>
public interface ICloudDatabase
{
    /// <summary>The node at a "/"-separated path from the root ("Saves/" + user id).</summary>
    ICloudDatabaseReference GetReference(string path);
}
