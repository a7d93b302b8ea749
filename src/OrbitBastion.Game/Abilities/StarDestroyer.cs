/*
 * Fires a beam towards the touched point. TargetedAbility does the aiming and starts the reload
 * after FireAt; here the point becomes an angle, which turns the effect and is passed to the
 * Defender, so picture and damage share one direction. The Defender ends the effect through the
 * Stop callback.
 */
using System.Numerics;
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>A widening beam from the Defender towards the touched point that hurts all it covers.</summary>
public sealed class StarDestroyer : TargetedAbility
{
    private readonly AbilityEffect _effect;

    public StarDestroyer(Defender defender, AbilitySetup abilitySetup)
        : base(defender, abilitySetup)
    {
        _effect = CreateEffect(nameof(StarDestroyer));
    }

    public AbilityEffect Effect => _effect;

    public float StarDestroyerDamagePercent => Required(AbilitySetup.RatioPercent, nameof(AbilitySetup.RatioPercent));

    public float StarDestroyerDuration => Required(AbilitySetup.TotalDuration, nameof(AbilitySetup.TotalDuration));

    public float StarDestroyerAttackInterval => Required(AbilitySetup.OneShotDuration, nameof(AbilitySetup.OneShotDuration));

    /// <summary>Degrees from straight up to the direction of <paramref name="point"/>, counter-clockwise positive.</summary>
    public static float DirectionAngle(Vector2 point)
    {
        Vector2 up = Vector2.UnitY;
        float lengths = up.Length() * point.Length();
        // A point at the origin has no direction, and dividing by its zero length would give NaN.
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the quotient just past 1, where Acos returns NaN.
        float cos = Math.Clamp(Vector2.Dot(up, point) / lengths, -1f, 1f);
        float angle = MathF.Acos(cos) * 180f / MathF.PI;
        // Acos gives only 0 to 180, so the cross product supplies the side. It works out to −X:
        // (−1, 0) gives 90 and (1, 0) gives −90.
        float cross = up.X * point.Y - up.Y * point.X;
        return cross >= 0f ? angle : -angle;
    }

    protected override void FireAt(Vector3 worldPoint)
    {
        // The world point itself serves as the direction, so the angle is measured from the world
        // origin.
        float angle = DirectionAngle(new Vector2(worldPoint.X, worldPoint.Y));
        _effect.Transform.Rotation = angle;
        _effect.Play();
        Defender.ActivateStarDestroyer(angle, StarDestroyerDuration, StarDestroyerAttackInterval, StarDestroyerDamagePercent, _effect.Stop);
    }
}
