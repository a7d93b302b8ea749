using System.Text.Json.Serialization;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Net;

/// <summary>A run of the level mode: kills, the level played and the palladium earned.</summary>
public sealed class LevelRunEvent : GameEvent
{
    [JsonPropertyName("kills")]
    public int Kills { get; init; }

    [JsonPropertyName("level")]
    public int Level { get; init; }

    [JsonPropertyName("palladium")]
    public long Palladium { get; init; }

    public static LevelRunEvent From(Statistics statistics, int level) => new()
    {
        Kills = statistics.EnemiesDestroyed,
        Level = level,
        Palladium = statistics.PalladiumReceived,
    };

    /// <summary>Queues the run of the level now selected.</summary>
    public static void Track(Statistics statistics) => From(statistics, App.CurrentSelectedLevelNumber).Track();

    public static void Track(Statistics statistics, int level, LocalStorage storage) => From(statistics, level).Track(storage);
}
