namespace OrbitBastion.Server.Options;

/// <summary>Limits of the cloud save tree.</summary>
public sealed class SaveTreeOptions
{
    public const string SectionName = "Saves";

    /// <summary>Largest multi-path update body, in bytes.</summary>
    public long MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Deepest nesting of a node, counted from the user's node.</summary>
    public int MaxDepth { get; set; } = 32;

    /// <summary>Largest stored node, in bytes of JSON.</summary>
    public int MaxNodeBytes { get; set; } = 1024 * 1024;

    /// <summary>An operator's import of the older device-keyed tree: a JSON object of device id to node.</summary>
    public string? LegacyImportFile { get; set; }
}
