using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Net;

/// <summary>A gameplay event for the game server, queued in the local database until a pack with it is acknowledged.</summary>
public abstract class GameEvent
{
    /// <summary>The snake-case class name without "Event": game_run, level_run.</summary>
    [JsonIgnore]
    public string Type => Utilities.ToSnakeCase(GetType().Name.Replace("Event", string.Empty, StringComparison.Ordinal));

    /// <summary>The event's own fields as JSON, as they are stored and sent.</summary>
    [JsonIgnore]
    public string Json => JsonSerializer.Serialize(this, GetType());

    /// <summary>Queues the event in the running game's local database.</summary>
    public void Track() => Track(App.LocalStorage);

    /// <summary>Queues the event as a new row of <paramref name="storage"/>'s events, recorded now.</summary>
    public void Track(LocalStorage storage) => storage.SaveModel(new Event(Type, Json));
}
