using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>Sits on an effect's particles and gives the effect back to its pool once they have all faded.</summary>
public sealed class DeathEffectObjectDestroyer : Component
{
    private ParticleSystem? _particles;

    public DeathEffectPoolType DeathEffectPoolType { get; set; }

    protected override void Awake() => _particles = SceneObject.GetComponent<ParticleSystem>();

    protected override void LateUpdate()
    {
        if (_particles is null || _particles.IsAlive || DeathEffectPoolType == DeathEffectPoolType.None)
        {
            return;
        }

        DeathEffect.Return(DeathEffectPoolType, SceneObject.Parent ?? SceneObject);
    }
}
