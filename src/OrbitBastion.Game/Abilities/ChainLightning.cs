/*
 * Starts a chain of lightning that the Defender carries out, and shows it with two effects. The
 * base effect plays for the whole attack and ends through the Stop callback, while the attack
 * effect flashes at each point the Defender reports to StrikeAt. The reload starts at activation
 * and does not wait for the chain to end.
 */
using System.Numerics;
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>Lightning that jumps from enemy to enemy in the scan zone, each struck once.</summary>
public sealed class ChainLightning : Ability
{
    private readonly AbilityEffect _baseEffect;
    private readonly AbilityEffect _attackEffect;

    public ChainLightning(Defender defender, AbilitySetup abilitySetup)
        : base(defender, abilitySetup)
    {
        _baseEffect = CreateEffect(nameof(ChainLightning) + "Base");
        _attackEffect = CreateEffect(nameof(ChainLightning) + "Attack");
        // Nothing here stops the flash, so it must end by itself.
        _attackEffect.OneShotSeconds = 0.3f;
    }

    public AbilityEffect BaseEffect => _baseEffect;

    public AbilityEffect AttackEffect => _attackEffect;

    public float LightningDamagePercent => Required(AbilitySetup.RatioPercent, nameof(AbilitySetup.RatioPercent));

    public float LightningPauseDuration => Required(AbilitySetup.OneShotDuration, nameof(AbilitySetup.OneShotDuration));

    public int LightningsCount => Required(AbilitySetup.ActionCount, nameof(AbilitySetup.ActionCount));

    public float LightingMaxWorkTime => Required(AbilitySetup.TotalDuration, nameof(AbilitySetup.TotalDuration));

    protected override void SelectedToActivateLogic()
    {
        _baseEffect.Play();
        Defender.ActivateLightningsAttack(LightningDamagePercent, LightningPauseDuration, LightningsCount, LightingMaxWorkTime, StrikeAt, _baseEffect.Stop);
        StartReloading();
    }

    private void StrikeAt(Vector2 point)
    {
        // One effect serves all strikes: a strike less than 0.3 seconds after the last moves the
        // flash and restarts its age from 0.
        _attackEffect.Transform.Position = new Vector3(point, 0f);
        _attackEffect.Play();
    }
}
