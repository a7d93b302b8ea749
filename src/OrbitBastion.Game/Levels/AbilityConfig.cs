using System.Text.Json;

namespace OrbitBastion.Game.Levels;

/// <summary>One ability's fixed numbers, a row of the level database's "abilities" table.</summary>
public sealed class AbilityConfig
{
    public long Id { get; set; }

    /// <summary>The ability's key.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The level-driven value per ability level, as the JSON text of an array of numbers.</summary>
    public string LevelValues { get; set; } = "[]";

    public int ReloadTime { get; set; }

    public int RatioPercent { get; set; }

    public float TotalDuration { get; set; }

    public float OneShotDuration { get; set; }

    public int ActionCount { get; set; }

    /// <summary>Percent of the Defender's scan radius.</summary>
    public int RadiusPercent { get; set; }

    /// <summary>The level at whose start the ability is received.</summary>
    public int AvailableFrom { get; set; }

    /// <summary><see cref="LevelValues"/> parsed; text that is no array of numbers throws <see cref="JsonException"/>.</summary>
    public float[] LevelValuesArray => JsonSerializer.Deserialize<float[]>(LevelValues) ?? throw new JsonException("Ability level values are null.");
}
