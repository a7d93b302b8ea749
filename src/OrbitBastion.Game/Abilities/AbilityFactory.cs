/*
 * Maps an ability type to a new battle object bound to the given defender and setup, so callers
 * need not name the concrete classes.
 */
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>Makes the battle object of an ability type.</summary>
public static class AbilityFactory
{
    /// <summary>
    /// The setup must belong to the same type: HeavyDefensiveField reads ActionCount, for instance,
    /// which SuperNovaSetup leaves null. A type without an arm here throws.
    /// </summary>
    public static Ability Create(AbilityType type, Defender defender, AbilitySetup setup) => type switch
    {
        AbilityType.EmmyImpulse => new EmmyImpulse(defender, setup),
        AbilityType.ReloadMaster => new ReloadMaster(defender, setup),
        AbilityType.HeavyDefensiveField => new HeavyDefensiveField(defender, setup),
        AbilityType.SuperNova => new SuperNova(defender, setup),
        AbilityType.ChainLightning => new ChainLightning(defender, setup),
        AbilityType.BlackHoleGenerator => new BlackHoleGenerator(defender, setup),
        AbilityType.StarDestroyer => new StarDestroyer(defender, setup),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No such ability."),
    };
}
