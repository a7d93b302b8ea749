using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>The root of one pooled death effect: its main particles and, for explosions, its sparks.</summary>
public sealed class DeathEffectHandle : Component
{
    public ParticleSystem? Particles { get; private set; }

    public ParticleSystem? Sparks { get; private set; }

    /// <summary>Starts the effect from its first particle.</summary>
    public void Play()
    {
        Particles?.Play();
        Sparks?.Play();
    }

    protected override void Awake()
    {
        Particles = SceneObject.FindChild(DeathEffect.ParticleSystemName)?.GetComponent<ParticleSystem>();
        Sparks = SceneObject.FindChild(DeathEffect.SparksParticlesName)?.GetComponent<ParticleSystem>();
    }
}
