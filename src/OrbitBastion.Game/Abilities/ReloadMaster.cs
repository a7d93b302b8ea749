/*
 * Hands the Defender a timed reload boost and shows an effect until the Defender calls Stop.
 */
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>Faster reloading for a while: the shot interval is divided by the boost ratio.</summary>
public sealed class ReloadMaster : Ability
{
    private readonly AbilityEffect _effect;

    public ReloadMaster(Defender defender, AbilitySetup abilitySetup)
        : base(defender, abilitySetup)
    {
        _effect = CreateEffect(nameof(ReloadMaster));
    }

    public AbilityEffect Effect => _effect;

    /// <summary>
    /// A missing ratio counts as 0 here, unlike the duration, which goes through Required.
    /// </summary>
    public float ReloadBoostRatioPercent => AbilitySetup.RatioPercent ?? 0;

    public float ReloadBoostDuration => Required(AbilitySetup.TotalDuration, nameof(AbilitySetup.TotalDuration));

    protected override void SelectedToActivateLogic()
    {
        _effect.Play();
        Defender.ActivateReloadMasterBoost(ReloadBoostRatioPercent, ReloadBoostDuration, _effect.Stop);
        // The ability's own reload runs from activation, so it overlaps the boost.
        StartReloading();
    }
}
