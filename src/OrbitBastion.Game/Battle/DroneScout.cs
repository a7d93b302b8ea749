using System.Numerics;

namespace OrbitBastion.Game.Battle;

/// <summary>A fast, light drone.</summary>
public sealed class DroneScout : Enemy, IShip
{
    // Immutable, so one shared instance serves every death of the type.
    private static readonly DeathEffectConfig Death = new(80, 0.8f, new Vector4(0.9921569f, 0.5803922f, 1f, 1f), 0.07f, 0.4f);

    protected override EnemyType Kind => EnemyType.DroneScout;

    public override float DefaultSpeed => 1.5f;

    public override float BodyBorderRadius => 0f;

    public override float EngineEffectOffset => -0.8f;

    public float StopRadius => 0.5f;

    public override DeathEffectConfig DeathEffectConfig => Death;
}
