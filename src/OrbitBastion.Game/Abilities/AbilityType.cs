namespace OrbitBastion.Game.Abilities;

/// <summary>The seven active abilities, in the order every list of abilities follows.</summary>
public enum AbilityType
{
    EmmyImpulse,
    ReloadMaster,
    HeavyDefensiveField,
    SuperNova,
    ChainLightning,
    BlackHoleGenerator,
    StarDestroyer,
}
