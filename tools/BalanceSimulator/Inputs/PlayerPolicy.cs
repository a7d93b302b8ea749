namespace OrbitBastion.BalanceSimulator.Inputs;

/// <summary>What the simulated player does during a battle, besides letting the Defender fire.</summary>
[Flags]
public enum PlayerPolicy
{
    /// <summary>Watches: no purchases, no abilities.</summary>
    None = 0,

    /// <summary>Buys the cheapest battle upgrade that still improves something, whenever the credits allow.</summary>
    Upgrades = 1,

    /// <summary>Fires every slotted ability as soon as it has reloaded.</summary>
    Abilities = 2,
}
