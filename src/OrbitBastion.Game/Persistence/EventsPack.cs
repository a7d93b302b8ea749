namespace OrbitBastion.Game.Persistence;

/// <summary>Events put together for one upload, under the nonce the server acknowledges them by.</summary>
public sealed class EventsPack(string nonce, List<Event> events)
{
    public string Nonce { get; } = nonce;

    public List<Event> Events { get; } = events;
}
