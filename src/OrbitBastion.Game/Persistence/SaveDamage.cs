namespace OrbitBastion.Game.Persistence;

/// <summary>
/// What could not be read of the saved progress, and where the copy of the damaged file was put before
/// anything was written over it.
/// </summary>
public sealed class SaveDamage
{
    public List<string> Problems { get; } = [];

    /// <summary>The copy of the file as it was found; null while it could not be made.</summary>
    public string? BackupPath { get; internal set; }

    public bool IsBackedUp => BackupPath is not null;
}
