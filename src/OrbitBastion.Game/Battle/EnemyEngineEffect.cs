using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// A ship's exhaust: shown while on, its particles as fast as the ship flies. The ship hands it its speed
/// from its own frame step (<see cref="Follow"/>), which comes before the particles' step, so a battle of
/// thousands does not visit one more component per ship every frame.
/// </summary>
public sealed class EnemyEngineEffect : Component
{
    public const float ParticlesStartSpeedValueMultiplier = 4.7f;

    private SceneObject? _effect;
    private ParticleSystem? _particles;

    // Kept by the enable and disable calls: the ship asks every frame, and this way the answer is read here
    // rather than walked up its object.
    private bool _on;

    /// <summary>The start speed the exhaust particles get this frame.</summary>
    public float ParticlesStartSpeed { get; private set; }

    protected override void Awake()
    {
        _effect = SceneObject.FindChild(Enemy.EngineEffectName);
        _particles = _effect?.GetComponent<ParticleSystem>();
    }

    protected override void OnEnable()
    {
        _on = true;
        _effect?.SetActive(true);
    }

    protected override void OnDisable()
    {
        _on = false;
        _effect?.SetActive(false);
    }

    /// <summary>This frame's exhaust speed, from the ship's <paramref name="currentSpeed"/>; nothing while off.</summary>
    public void Follow(float currentSpeed)
    {
        if (!_on)
        {
            return;
        }

        ParticlesStartSpeed = currentSpeed * ParticlesStartSpeedValueMultiplier;
        if (_particles is not null)
        {
            _particles.StartSpeed = new FloatRange(ParticlesStartSpeed * 0.2f, ParticlesStartSpeed * 0.3f);
        }
    }
}
