using System.Numerics;

namespace OrbitBastion.Game.Battle;

/// <summary>A heavy gunship.</summary>
public sealed class AssaultShip : Enemy, IShip
{
    // Immutable, so one shared instance serves every death of the type.
    private static readonly DeathEffectConfig Death = new(120, 0.5f, new Vector4(0.7254902f, 0.09411765f, 0.3882353f, 1f), 0.08f, 0.6f);

    protected override EnemyType Kind => EnemyType.AssaultShip;

    public override float DefaultSpeed => 0.5f;

    public override float BodyBorderRadius => 0f;

    public override float EngineEffectOffset => -0.8f;

    public float StopRadius => 0.5f;

    public override DeathEffectConfig DeathEffectConfig => Death;
}
