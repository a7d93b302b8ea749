using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>A ship's exhaust: shown while on, its particles as fast as the ship flies.</summary>
public sealed class EnemyEngineEffect : Component
{
    public const float ParticlesStartSpeedValueMultiplier = 4.7f;

    private SceneObject? _effect;
    private ParticleSystem? _particles;
    private Enemy? _enemy;

    /// <summary>The start speed the exhaust particles get this frame.</summary>
    public float ParticlesStartSpeed { get; private set; }

    protected override void Awake()
    {
        _effect = SceneObject.FindChild(Enemy.EngineEffectName);
        _particles = _effect?.GetComponent<ParticleSystem>();
        _enemy = SceneObject.GetComponent<Enemy>();
    }

    protected override void OnEnable() => _effect?.SetActive(true);

    protected override void OnDisable() => _effect?.SetActive(false);

    protected override void Update()
    {
        if (_enemy is not null)
        {
            ParticlesStartSpeed = _enemy.CurrentSpeed * ParticlesStartSpeedValueMultiplier;
            if (_particles is not null)
            {
                _particles.StartSpeed = new FloatRange(ParticlesStartSpeed * 0.2f, ParticlesStartSpeed * 0.3f);
            }
        }
    }
}
