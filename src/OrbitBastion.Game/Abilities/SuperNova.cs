/*
 * Damages the enemies in the scan zone once, at the moment of activation, and then starts the
 * reload.
 */
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>One blast over the whole scan zone, bosses included.</summary>
public sealed class SuperNova : Ability
{
    private readonly AbilityEffect _effect;

    public SuperNova(Defender defender, AbilitySetup abilitySetup)
        : base(defender, abilitySetup)
    {
        _effect = CreateEffect(nameof(SuperNova));
        // The blast has no end to report, so the effect stops itself after a second.
        _effect.OneShotSeconds = 1f;
    }

    public AbilityEffect Effect => _effect;

    public float DamagePercent => Required(AbilitySetup.RatioPercent, nameof(AbilitySetup.RatioPercent));

    protected override void SelectedToActivateLogic()
    {
        // Scaled at each use, so the picture matches the scan radius of that moment.
        ScaleTo(_effect, Defender.ScanRadius);
        _effect.Play();
        Defender.ApplyDamagePercentToEnemiesInScanZone(DamagePercent);
        StartReloading();
    }
}
