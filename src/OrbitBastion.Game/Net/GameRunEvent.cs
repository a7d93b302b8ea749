/*
 * Copies a battle's statistics into an event that GameEvent turns into a JSON row; both Track
 * overloads build it through From. The class name gives the type game_run, which StatisticsSender
 * sends under the key game_runs, so renaming the class changes that key.
 */
using System.Text.Json.Serialization;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Net;

/// <summary>A run of the endless mode: kills, the wave reached and the palladium earned.</summary>
public sealed class GameRunEvent : GameEvent
{
    [JsonPropertyName("kills")]
    public int Kills { get; init; }

    [JsonPropertyName("wave")]
    public int Wave { get; init; }

    [JsonPropertyName("palladium")]
    public long Palladium { get; init; }

    public static GameRunEvent From(Statistics statistics) => new()
    {
        Kills = statistics.EnemiesDestroyed,
        Wave = statistics.MaxWave,
        Palladium = statistics.PalladiumReceived,
    };

    public static void Track(Statistics statistics) => From(statistics).Track();

    public static void Track(Statistics statistics, LocalStorage storage) => From(statistics).Track(storage);
}
