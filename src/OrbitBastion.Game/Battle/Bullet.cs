using System.Numerics;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Tweens;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// One shot. It flies straight to the point where its target will be when it arrives and hits the target
/// there, wherever the target really is: there is no collision test.
/// </summary>
public sealed class Bullet : Component
{
    public const string ModelName = "Model";
    public const string TrailName = "Trail";
    public const float EnemyTrailTime = 0.1f;
    public const float DefenderTrailTime = 0.05f;
    public static readonly Color BlueColor = new(89 / 255f, 106 / 255f, 1f, 1f);
    public static readonly Color RedColor = new(254 / 255f, 87 / 255f, 87 / 255f, 1f);

    private Action<float>? _damageDone;
    private Action<IUnit, List<Enemy>>? _bulletExplosion;
    private IUnit _target = null!;
    private IUnit? _shooter;
    private Vector2 _hitPosition;
    private float _bulletSpeed;
    private float _hitTime;
    private bool _fromEnemyGun;
    private List<Enemy>? _firedEnemies;
    private SimpleObjectPool<Bullet> _bulletObjectPool = null!;
    private float _damage;
    private bool _isCriticalShot;
    private Tween? _movement;
    private Action _attackTarget = null!;

    /// <summary>Distance from the launch point to the predicted hit point.</summary>
    public float DistanceToHitPosition { get; private set; }

    /// <summary>The predicted hit point.</summary>
    public Vector2 HitPosition => _hitPosition;

    /// <summary>Flight time in game seconds.</summary>
    public float HitTime => _hitTime;

    public bool FromEnemyGun => _fromEnemyGun;

    /// <summary>The shot's colour: red from enemy guns, blue from the Defender.</summary>
    public Color Color { get; private set; }

    /// <summary>How long the trail lingers behind the shot.</summary>
    public float TrailTime { get; private set; }

    public bool IsCriticalShot => _isCriticalShot;

    /// <summary>True from launch to arrival.</summary>
    public bool IsFlying { get; private set; }

    private SpriteRenderer? _model;
    private TrailRenderer? _trail;

    protected override void Awake()
    {
        _attackTarget = AttackTarget;
        _model = SceneObject.FindChild(ModelName)?.GetComponent<SpriteRenderer>();
        _trail = SceneObject.FindChild(TrailName)?.GetComponent<TrailRenderer>();
    }

    /// <summary>Prepares a shot taken from the pool, at <paramref name="position"/>.</summary>
    public void Init(float speed, Vector2 position, IUnit target, IUnit? shooter, SimpleObjectPool<Bullet> bulletObjectPool, List<Enemy>? firedEnemies, bool isCriticalShot)
    {
        _bulletObjectPool = bulletObjectPool;
        _isCriticalShot = isCriticalShot;
        // Enemy shots never ricochet, so they get no chain list (and allocate none).
        _firedEnemies = firedEnemies;
        _bulletSpeed = speed;
        Transform.Position = new Vector3(position, 0f);
        _target = target;
        _shooter = shooter;
        InitHitTimeAndHitPositionAndDistanceToTarget(position);
        _fromEnemyGun = shooter is Enemy;
        BattlePalette palette = BattlePalette.Current;
        Color = _fromEnemyGun ? palette.EnemyShot : palette.DefenderShot;
        TrailTime = _fromEnemyGun ? EnemyTrailTime : DefenderTrailTime;
        if (_model is not null)
        {
            _model.Color = Color;
        }

        if (_trail is not null)
        {
            _trail.Clear();
            _trail.Time = TrailTime;
            _trail.StartColor = Color;
            _trail.EndColor = Color.WithAlpha(0f);
        }
    }

    /// <summary>Sets who hears about the hit (the Defender, for its own shots).</summary>
    public void InitActions(Action<float>? damageDone, Action<IUnit, List<Enemy>>? bulletExplosion)
    {
        _damageDone = damageDone;
        _bulletExplosion = bulletExplosion;
    }

    /// <summary>Launches the shot with <paramref name="damage"/>.</summary>
    public void MoveToTarget(float damage)
    {
        _damage = damage;
        var end = new Vector3(_hitPosition, 0f);
        if (_movement is null)
        {
            _movement = Engine.Tweens.Move(Transform, end, _hitTime).SetAutoKill(false).SetEase(Ease.Linear).OnComplete(_attackTarget);
        }

        _movement.ChangeValues(Transform.Position, end, _hitTime);
        _movement.Play();
        IsFlying = true;
    }

    /// <summary>Where and when the shot meets a target flying straight at the Defender at its current speed.</summary>
    private void InitHitTimeAndHitPositionAndDistanceToTarget(Vector2 start)
    {
        Vector2 aim;
        float targetSpeed;
        switch (_target)
        {
            case Enemy enemy:
                aim = enemy.GetRelativeBorderPosition(start);
                targetSpeed = enemy.CurrentSpeed;
                break;
            case Defender defender:
                aim = defender.GetRelativeBorderPosition(start, 0f);
                targetSpeed = 0f;
                break;
            default:
                throw new ArgumentException($"A shot cannot aim at {_target.GetType().Name}.");
        }

        _hitTime = Vector2.Distance(aim, start) / (targetSpeed + _bulletSpeed);
        Vector2 inward = aim.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(aim);
        _hitPosition = aim - inward * _hitTime * targetSpeed;
        DistanceToHitPosition = Vector2.Distance(start, _hitPosition);
    }

    private void AttackTarget()
    {
        IsFlying = false;
        try
        {
            _target.TakeDamage(_damage, _shooter, _isCriticalShot);
            _damageDone?.Invoke(_damage);
            if (!_fromEnemyGun && _target is Enemy enemy)
            {
                _firedEnemies ??= [];
                _firedEnemies.Add(enemy);
                _bulletExplosion?.Invoke(_target, _firedEnemies);
            }

            DeathEffect.BulletDeath(Transform.Position2D, _target);
        }
        finally
        {
            // A hit that fails still gives the shot back to its pool; the failure itself goes on up.
            _trail?.Clear();
            _damageDone = null;
            _bulletExplosion = null;
            _target = null!;
            _shooter = null;
            _firedEnemies = null;
            _bulletObjectPool.Release(this);
        }
    }
}
