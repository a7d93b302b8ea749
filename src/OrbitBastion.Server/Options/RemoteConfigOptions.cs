namespace OrbitBastion.Server.Options;

/// <summary>The operator's remote-configuration document.</summary>
public sealed class RemoteConfigOptions
{
    public const string SectionName = "RemoteConfig";
    public const string DefaultFileName = "remote-config.json";

    /// <summary>Path of the JSON document of key to value; empty means "remote-config.json" in the data folder.</summary>
    public string? DocumentPath { get; set; }
}
