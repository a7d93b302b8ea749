/*
 * Opens a black hole where the player touched. TargetedAbility handles the aiming, calls FireAt
 * with the world point and starts the reload afterwards, so no reload is started here. The numbers
 * come from the setup, and the Defender runs the black hole itself.
 */
using System.Numerics;
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>A black hole at the touched point: it pulls ordinary enemies in and hurts everything inside.</summary>
public sealed class BlackHoleGenerator : TargetedAbility
{
    private readonly AbilityEffect _effect;
    private float _blackHoleRadius;

    public BlackHoleGenerator(Defender defender, AbilitySetup abilitySetup)
        : base(defender, abilitySetup)
    {
        _effect = CreateEffect(nameof(BlackHoleGenerator));
    }

    public AbilityEffect Effect => _effect;

    public int BlackHoleDamagePercent => Required(AbilitySetup.RatioPercent, nameof(AbilitySetup.RatioPercent));

    public float BlackHoleDuration => Required(AbilitySetup.TotalDuration, nameof(AbilitySetup.TotalDuration));

    public float BlackHoleOneShotInterval => Required(AbilitySetup.OneShotDuration, nameof(AbilitySetup.OneShotDuration));

    public int BlackHoleRadiusPercent => Required(AbilitySetup.RadiusPercent, nameof(AbilitySetup.RadiusPercent));

    /// <summary>The radius of the last black hole, in plane units.</summary>
    public float BlackHoleRadius => _blackHoleRadius;

    protected override void FireAt(Vector3 worldPoint)
    {
        // A share of the scan radius, worked out at each shot: radius 10 at 40 percent gives 4. It
        // stays 0 until the first shot.
        _blackHoleRadius = Defender.ScanRadius * BlackHoleRadiusPercent / 100f;
        _effect.Transform.Position = worldPoint;
        ScaleTo(_effect, _blackHoleRadius);
        _effect.Play();
        // The effect has no one-shot time set here, so it plays until the Defender calls the Stop
        // passed along.
        Defender.ActivateBlackHole(worldPoint, BlackHoleDamagePercent, BlackHoleDuration, BlackHoleOneShotInterval, _blackHoleRadius, _effect.Stop);
    }
}
