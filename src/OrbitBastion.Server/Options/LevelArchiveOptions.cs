namespace OrbitBastion.Server.Options;

/// <summary>Where the level database archives ("{version}/sdc.zip") are served from.</summary>
public sealed class LevelArchiveOptions
{
    public const string SectionName = "LevelArchive";
    public const string ShippedFolderName = "level-archive";

    /// <summary>Folder holding one sub-folder per database version; empty means the archive built with the server.</summary>
    public string? Folder { get; set; }
}
