namespace OrbitBastion.Game.Persistence;

/// <summary>
/// Progress found for this player elsewhere (the cloud snapshot read on a first run), used to start the
/// local progress row of a reinstalled game.
/// </summary>
public interface IInitialProgress
{
    /// <summary>The value at a child path ("Player/Bank/Palladium"), or null when there is none.</summary>
    object? GetInitValue(string path);

    /// <summary>The raw JSON text at a child path, or null when there is none.</summary>
    string? GetJsonValue(string path);
}
