namespace OrbitBastion.Game.Economy;

/// <summary>The Defender's skins.</summary>
public static class Skins
{
    /// <summary>The built-in skin.</summary>
    public const string DefaultSkinName = "default";
}
