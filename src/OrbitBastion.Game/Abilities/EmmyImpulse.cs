using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>An electromagnetic pulse that scrambles every ship in the scan zone: they never fire again.</summary>
public sealed class EmmyImpulse : Ability
{
    private readonly AbilityEffect _effect;

    public EmmyImpulse(Defender defender, AbilitySetup abilitySetup)
        : base(defender, abilitySetup)
    {
        _effect = CreateEffect(nameof(EmmyImpulse));
        _effect.OneShotSeconds = 1f;
    }

    public AbilityEffect Effect => _effect;

    protected override void SelectedToActivateLogic()
    {
        ScaleTo(_effect, Defender.ScanRadius);
        _effect.Play();
        Defender.ConfuseEnemiesInScanZone();
        StartReloading();
    }
}
