using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Battle;

/// <summary>What an enemy pays when the player kills it, before the player's conversions.</summary>
public sealed class Reward
{
    public Reward(long credits, long palladium)
    {
        Credits = new Price(Currency.Credits, credits);
        Palladium = new Price(Currency.Palladium, palladium);
        All = [Credits, Palladium];
    }

    /// <summary>A reward of nothing.</summary>
    public static Reward None { get; } = new(0, 0);

    public Price Credits { get; }

    public Price Palladium { get; }

    /// <summary>Credits, then palladium.</summary>
    public Price[] All { get; }
}
