/*
 * Raises a field that lasts for a number of hits, not for a time. The Defender counts the hits.
 */
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>A field that swallows the next few hits on the Defender whole.</summary>
public sealed class HeavyDefensiveField : Ability
{
    private readonly AbilityEffect _effect;

    public HeavyDefensiveField(Defender defender, AbilitySetup abilitySetup)
        : base(defender, abilitySetup)
    {
        _effect = CreateEffect(nameof(HeavyDefensiveField));
    }

    public AbilityEffect Effect => _effect;

    public int BlockedHitsCount => Required(AbilitySetup.ActionCount, nameof(AbilitySetup.ActionCount));

    protected override void SelectedToActivateLogic()
    {
        _effect.Play();
        // No duration is passed, so the effect plays until the Defender calls Stop. The reload
        // begins at once, while the field may still be up.
        Defender.ActivateHeavyDefensiveField(BlockedHitsCount, _effect.Stop);
        StartReloading();
    }
}
