using System.Numerics;

namespace OrbitBastion.Game.Battle;

/// <summary>The largest ordinary ship.</summary>
public sealed class CommandShip : Enemy, IShip
{
    // Immutable, so one shared instance serves every death of the type.
    private static readonly DeathEffectConfig Death = new(120, 0.5f, new Vector4(0.03921569f, 0.9098039f, 0.9529412f, 1f), 0.08f, 0.6f);

    protected override EnemyType Kind => EnemyType.CommandShip;

    public override float DefaultSpeed => 0.5f;

    public override float BodyBorderRadius => 0f;

    public override float EngineEffectOffset => -1.14f;

    public float StopRadius => 0.5f;

    public override DeathEffectConfig DeathEffectConfig => Death;
}
