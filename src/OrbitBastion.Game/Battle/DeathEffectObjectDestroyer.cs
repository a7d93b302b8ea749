using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// Sits on an effect's particles and gives the effect back to its pool once they have all faded. While they
/// live it sleeps, woken by their stop, so a battle with a thousand bursts in the air does not ask each one
/// every frame; the effect goes back in the same late update as if it had asked.
/// </summary>
public sealed class DeathEffectObjectDestroyer : Component
{
    private ParticleSystem? _particles;

    public DeathEffectPoolType DeathEffectPoolType { get; set; }

    protected override void Awake()
    {
        _particles = SceneObject.GetComponent<ParticleSystem>();
        if (_particles is not null)
        {
            _particles.Stopped += WakeLateUpdate;
        }
    }

    protected override void LateUpdate()
    {
        if (_particles is null || DeathEffectPoolType == DeathEffectPoolType.None)
        {
            return;
        }

        if (_particles.IsAlive)
        {
            SleepLateUpdate();
            return;
        }

        DeathEffect.Return(DeathEffectPoolType, SceneObject.Parent ?? SceneObject);
    }
}
