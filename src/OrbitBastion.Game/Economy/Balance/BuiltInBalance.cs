namespace OrbitBastion.Game.Economy.Balance;

/// <summary>The balance document the game ships with: the default of the remote key "config".</summary>
/// <remarks>
/// The document is "assets/Config/balance.json", built into the game's assembly so that it is there
/// before any assets folder is known, and is the same in every run.
/// </remarks>
public static class BuiltInBalance
{
    /// <summary>The name the assembly keeps the document under.</summary>
    public const string ResourceName = "OrbitBastion.Game.Config.balance.json";

    /// <summary>The path of the document among the game's assets.</summary>
    public const string AssetPath = "Config/balance.json";

    private static readonly Lazy<string> Document = new(Read);

    /// <summary>The document as text, exactly as the remote configuration would serve it.</summary>
    public static string LocalConfigJson => Document.Value;

    private static string Read()
    {
        using Stream stream = typeof(BuiltInBalance).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game was built without its balance document \"{ResourceName}\".");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
