using System.Numerics;

namespace OrbitBastion.Game.Battle;

/// <summary>A rock on a ramming course: it hits the Defender once and breaks up.</summary>
public sealed class SmallAsteroid : Enemy, IAsteroid
{
    // Immutable, so one shared instance serves every death of the type.
    private static readonly DeathEffectConfig Death = new(40, 1f, new Vector4(0.5377358f, 0.5377358f, 0.5377358f, 1f), 0.05f, 0.3f);

    protected override EnemyType Kind => EnemyType.SmallAsteroid;

    public override float DefaultSpeed => 0.9f;

    public override float BodyBorderRadius => 0f;

    public override DeathEffectConfig DeathEffectConfig => Death;
}
