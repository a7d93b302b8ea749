using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>Gives an effect back to its pool once its particles have stopped.</summary>
public sealed class DeathEffectObjectDestroyer : Component
{
    private ParticleBurst? _burst;

    public DeathEffectPoolType DeathEffectPoolType { get; set; }

    protected override void Awake() => _burst = SceneObject.GetComponent<ParticleBurst>();

    protected override void LateUpdate()
    {
        if (_burst is null || !_burst.IsStopped || DeathEffectPoolType == DeathEffectPoolType.None)
        {
            return;
        }

        SceneObject effect = SceneObject.Parent ?? SceneObject;
        DeathEffect.Return(DeathEffectPoolType, effect);
    }
}
