using System.Numerics;

namespace OrbitBastion.Game.Battle;

/// <summary>Anything a shot can hit: an enemy or the Defender.</summary>
public interface IUnit
{
    /// <summary>Applies one hit; <paramref name="shooter"/> is who fired it, when known.</summary>
    void TakeDamage(float damage, IUnit? shooter, bool isCriticalShot);

    /// <summary>The unit's position in the play plane.</summary>
    Vector2 GetPosition();
}
