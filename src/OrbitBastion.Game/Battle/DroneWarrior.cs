using System.Numerics;

namespace OrbitBastion.Game.Battle;

/// <summary>The common drone: average speed, fires from close in.</summary>
public sealed class DroneWarrior : Enemy, IShip
{
    // Immutable, so one shared instance serves every death of the type.
    private static readonly DeathEffectConfig Death = new(40, 0.8f, new Vector4(1f, 0.3803922f, 0.3803922f, 1f), 0.05f, 0.3f);

    protected override EnemyType Kind => EnemyType.DroneWarrior;

    public override float DefaultSpeed => 1f;

    public override float BodyBorderRadius => 0f;

    public override float EngineEffectOffset => -0.42f;

    public float StopRadius => 0.5f;

    public override DeathEffectConfig DeathEffectConfig => Death;
}
