using System.Numerics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Tweens;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// One enemy's life on a pooled object: health, damage and reward at its wave's strength, the flight in
/// (straight or along a path), braking, attacks, hits and death. The concrete types add their numbers.
/// </summary>
public abstract class Enemy : Component, IUnit
{
    public const float BreakingDistance = 1f;
    public const float BreakingTime = 2f;
    public const int MinAngle = 0;
    public const int MaxAngle = 360;
    public const float SpawnDistanceMin = 6f;
    public const string ModelName = "Model";
    public const string TargetName = "Target";
    public const string EngineEffectName = "EngineEffect";
    public static readonly Vector3 ParkingPosition = new(0f, -10000f, 0f);

    // A repeated call needs a positive interval; a record without a reload time still fires, briskly.
    private const float MinReloadTime = 0.05f;

    private Action _startBraking = null!;
    private Action _startAttack = null!;
    private Action _attackDefender = null!;
    private Action _onDefenderDied = null!;
    private Action _afterBlackHoleTurn = null!;

    private float _health;
    private float _startHealth;
    private float _damage;
    private bool _confused;
    private Vector2 _prevPosition;
    private Vector2 _beforePrevPosition;
    private float _prevDeltaTime;
    private float _measuredSpeed;
    private float _spawnDistanceMax;
    private float _spawnDistance;
    private float _reloadTime;
    private float _bulletSpeed = 1f;
    private Defender _defender = null!;
    private SimpleObjectPool<Bullet> _bulletObjectPool = null!;
    private SimpleObjectPool<Enemy> _enemyObjectPool = null!;
    private RandomRotation _randomRotation = null!;
    private EnemyEngineEffect _engineEffect = null!;
    private SceneObject? _targetEffect;
    private SpriteRenderer? _model;
    private Tween _movementTween = null!;
    private Tween? _pathTween;
    private Tween? _turnTween;
    private readonly CatmullRomPath _path = new();
    private readonly List<Vector3> _pathPoints = [];
    private TimedCall? _attackCall;
    private bool _parked = true;

    /// <summary>Remaining health in percent after each damaging hit.</summary>
    public event Action<float>? HealthPercentageChanged;

    /// <summary>Raised once per death, with where it died.</summary>
    public event Action<Vector2>? Died;

    /// <summary>An enemy died from damage (not by ramming or a skipped wave): its reward and position.</summary>
    public static event Action<Reward, Vector2>? KilledByPlayer;

    /// <summary>Any enemy took a damaging hit: position, damage, critical, still alive.</summary>
    public static event Action<Vector2, float, bool, bool>? Injured;

    /// <summary>Damage of the Defender's shots already in flight to this enemy.</summary>
    public float ExpectedDamageToTake { get; set; }

    /// <summary>Credits and palladium paid when the player kills it.</summary>
    public Reward Reward { get; private set; } = Reward.None;

    public EnemyType EnemyType => Kind;

    /// <summary>Which of the nine kinds this is.</summary>
    protected abstract EnemyType Kind { get; }

    public abstract float DefaultSpeed { get; }

    public abstract float BodyBorderRadius { get; }

    public virtual Vector2? DefaultSpawnPosition => null;

    public virtual float EngineEffectOffset => 0f;

    public abstract DeathEffectConfig DeathEffectConfig { get; }

    public bool IsAlive => _health > 0f;

    public float Health => _health;

    public float StartHealth => _startHealth;

    public float Damage => _damage;

    public bool IsConfused => _confused;

    public float RemainingPercentageHealth => _startHealth <= 0f ? 0f : Math.Clamp(_health / _startHealth * 100f, 0f, 100f);

    public float SpeedMultiplier => (100f - _defender.SlowingFieldCard) / 100f;

    public float StartSpeed => DefaultSpeed * SpeedMultiplier;

    /// <summary>The speed measured over the last frame; the start speed until two frames were seen.</summary>
    public float CurrentSpeed => _beforePrevPosition.LengthSquared() < 1e-10f ? StartSpeed : _measuredSpeed;

    public Defender Defender => _defender;

    /// <summary>The shot pool of the battle, shared with the Defender.</summary>
    protected SimpleObjectPool<Bullet> BulletObjectPool => _bulletObjectPool;

    protected override void Awake()
    {
        _startBraking = StartBraking;
        _startAttack = StartAttack;
        _attackDefender = AttackDefender;
        _onDefenderDied = OnDefenderDied;
        _afterBlackHoleTurn = AfterBlackHoleTurn;
        if (SceneObject.FindChild(ModelName)?.GetComponent<SpriteRenderer>() is { } model)
        {
            _model = model;
            float size = EnemySprite.ModelSize(Kind);
            model.Size = new Vector2(size, size);
            ApplyPalette(BattlePalette.Current);
        }

        _targetEffect = SceneObject.FindChild(TargetName);
        if (_targetEffect?.GetComponent<SpriteRenderer>() is { } marker)
        {
            float size = EnemySprite.ModelSize(Kind) * 1.35f;
            marker.Size = new Vector2(size, size);
        }

        _targetEffect?.SetActive(false);
        _randomRotation = SceneObject.GetComponent<RandomRotation>() ?? SceneObject.AddComponent<RandomRotation>(static c => c.Enabled = false);
        _randomRotation.Enabled = false;
        _engineEffect = SceneObject.GetComponent<EnemyEngineEffect>() ?? SceneObject.AddComponent<EnemyEngineEffect>(static c => c.Enabled = false);
        _engineEffect.Enabled = false;
        _movementTween = Engine.Tweens.Move(Transform, Transform.Position, 0f).SetAutoKill(false).SetEase(Ease.Linear);
        _movementTween.Pause();
    }

    /// <summary>Draws the enemy in <paramref name="palette"/>'s colours.</summary>
    public void ApplyPalette(BattlePalette palette)
    {
        if (_model is not null)
        {
            _model.Sprite = EnemySprite.Get(GetType(), palette.EnemyArtFolder);
            _model.Color = palette.EnemyTint;
        }
    }

    protected override void Update()
    {
        if (_parked)
        {
            return;
        }

        Vector2 current = Transform.Position2D;
        if (_prevDeltaTime > 0f)
        {
            _measuredSpeed = Vector2.Distance(current, _prevPosition) / _prevDeltaTime;
        }

        _beforePrevPosition = _prevPosition;
        _prevPosition = current;
        _prevDeltaTime = Engine.Time.Game.DeltaTime;
        _engineEffect.Follow(CurrentSpeed);
    }

    /// <summary>Starts a new life of this object at the strength of <paramref name="wave"/>.</summary>
    public void Init(
        EnemyConfig enemyConfig,
        Defender defender,
        int wave,
        Reward reward,
        float baseDamageOfWave,
        float baseHealthOfWave,
        SimpleObjectPool<Bullet> bulletObjectPool,
        SimpleObjectPool<Enemy> enemyObjectPool,
        Vector2? spawnPosition,
        IReadOnlyList<Vector2>? relativePathPoints)
    {
        StopAttack();
        _bulletObjectPool = bulletObjectPool;
        _enemyObjectPool = enemyObjectPool;
        _defender = defender;
        _parked = false;
        _prevPosition = Vector2.Zero;
        _beforePrevPosition = Vector2.Zero;
        _prevDeltaTime = 0f;
        _measuredSpeed = 0f;
        SetPositionAndRotate(spawnPosition ?? DefaultSpawnPosition);
        _damage = enemyConfig.Damage * baseDamageOfWave;
        _health = enemyConfig.Health * baseHealthOfWave;
        _startHealth = _health;
        _reloadTime = enemyConfig.ReloadTime;
        Reward = reward;

        // Shots still in flight to an earlier life of this object must not count against this one.
        ExpectedDamageToTake = 0f;
        Init(wave, defender);
        if (relativePathPoints is not null)
        {
            StartMovementWithCustomPath(relativePathPoints);
        }
        else
        {
            StartMovement();
        }

        if (this is IAsteroid)
        {
            _randomRotation.Enabled = true;
        }
        else
        {
            if (SceneObject.FindChild(EngineEffectName) is { } exhaust)
            {
                exhaust.Transform.LocalPosition = new Vector3(0f, EngineEffectOffset, 0f);
            }

            _engineEffect.Enabled = true;
        }

        _defender.Died += _onDefenderDied;
    }

    /// <summary>Type-specific set-up of a new life.</summary>
    protected virtual void Init(int wave, Defender defender)
    {
    }

    public virtual Vector2 GetPosition() => Transform.Position2D;

    public virtual void TakeDamage(float damage, IUnit? shooter, bool isCriticalShot)
    {
        ExpectedDamageToTake -= damage;
        if (AdditionalTakeDamageBlockCheck())
        {
            return;
        }

        if (_health <= 0f)
        {
            return;
        }

        _health -= damage;
        HealthPercentageChanged?.Invoke(RemainingPercentageHealth);
        Vector2 hitPosition = GetPosition();
        if (_health <= 0f)
        {
            Die(false);
        }

        Injured?.Invoke(hitPosition, damage, isCriticalShot, _health > 0f);
    }

    /// <summary>True makes a hit have no effect (a boss's shield).</summary>
    protected virtual bool AdditionalTakeDamageBlockCheck() => false;

    /// <summary>Extra work of a death (a boss records its defeat).</summary>
    protected virtual void AdditionalDieLogic()
    {
    }

    /// <summary>Ends this life: reward (unless it rammed or was skipped), effect, back to the pool.</summary>
    public void Die(bool selfDestruct)
    {
        if (_parked)
        {
            return;
        }

        _parked = true;
        Vector2 position = GetPosition();
        if (!selfDestruct)
        {
            KilledByPlayer?.Invoke(Reward, position);
        }

        Died?.Invoke(position);
        _defender.OnEnemyKilled(this);
        _movementTween.Pause();
        _pathTween?.Kill();
        _pathTween = null;
        _turnTween?.Kill();
        _turnTween = null;
        DeathEffect.EnemyDeath(this, DeathEffectConfig);
        AdditionalDieLogic();

        _defender.Died -= _onDefenderDied;
        Transform.Position = ParkingPosition;
        _randomRotation.Enabled = false;
        _engineEffect.Enabled = false;
        StopAttack();
        Died = null;
        HealthPercentageChanged = null;
        _health = 0f;
        ExpectedDamageToTake = 0f;
        _confused = false;
        SetTargeted(false);
        _enemyObjectPool.Release(this);
    }

    /// <summary>True when the damage already in flight will kill it; the Defender looks elsewhere.</summary>
    public bool IsEnoughAttacked() => _health <= ExpectedDamageToTake;

    /// <summary>Shows or hides the marker of the player's chosen target.</summary>
    public void SetTargeted(bool value) => _targetEffect?.SetActive(value);

    /// <summary>The point of this enemy's body border that faces <paramref name="position"/>.</summary>
    public Vector2 GetRelativeBorderPosition(Vector2 position)
    {
        Vector2 own = GetPosition();
        Vector2 towards = position - own;
        Vector2 unit = towards.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(towards);
        return own + unit * BodyBorderRadius;
    }

    /// <summary>An impulse scrambles a ship: it spins, its exhaust dies and it never fires again this life.</summary>
    public void Confuse()
    {
        if (this is not IShip || !IsAlive)
        {
            return;
        }

        _confused = true;
        _randomRotation.Enabled = true;
        _engineEffect.Enabled = false;
    }

    /// <summary>A black hole pulls the enemy to its centre.</summary>
    public void FlyIntoHole(Vector3 centre)
    {
        StopAttack();
        _randomRotation.Enabled = true;
        _engineEffect.Enabled = false;
        KillPathAndTurn();
        _movementTween.ChangeValues(Transform.Position, centre, 1f).SetEase(Ease.Linear).OnComplete(null);
        _movementTween.Play();
    }

    /// <summary>The black hole let go: turn back towards the Defender and come in again.</summary>
    public void StopFlyIntoHole()
    {
        if (!IsAlive)
        {
            return;
        }

        if (this is IAsteroid)
        {
            // Released rocks just resume their ramming run from where the hole left them.
            _spawnDistance = GetPosition().Length();
            StartMovement();
            return;
        }

        _randomRotation.Enabled = false;
        _engineEffect.Enabled = true;
        StartMovementAfterBlackHole();
    }

    /// <summary>The player tapped this enemy: make it the Defender's chosen target.</summary>
    public void OnTapped()
    {
        if (IsAlive)
        {
            _defender.AttackSpecialEnemy(this);
        }
    }

    private void SetPositionAndRotate(Vector2? position)
    {
        Vector2 defenderPosition = Defender.GetStaticPosition();
        if (position is not { } p)
        {
            _spawnDistanceMax = StartSpeed * 25f;
            _spawnDistance = Engine.Random.Range(SpawnDistanceMin, _spawnDistanceMax);
            int angle = Engine.Random.Range(MinAngle, MaxAngle);
            Transform.Rotation = angle;
            Vector2 spot = defenderPosition - Transform.Up * _spawnDistance;
            Transform.Position = new Vector3(spot, 0f);
            return;
        }

        Transform.Position = new Vector3(p, 0f);
        _spawnDistance = p.Length();
        Transform.FaceTowards(defenderPosition - p);
    }

    private void StartMovement()
    {
        bool ship = this is IShip;
        float r = ship ? ((IShip)this).StopRadius + BreakingDistance : 0f;
        Vector3 target = BorderPointOfDefender(r);
        KillPathAndTurn();
        float duration = (_spawnDistance - r) / StartSpeed;
        _movementTween.ChangeValues(Transform.Position, target, duration).SetEase(Ease.Linear).OnComplete(ship ? _startBraking : _startAttack);
        _movementTween.Play();
    }

    private void StartBraking()
    {
        _pathTween = null;
        Vector3 target = BorderPointOfDefender(((IShip)this).StopRadius);
        _movementTween.ChangeValues(Transform.Position, target, BreakingTime / StartSpeed).SetEase(Ease.OutQuad).OnComplete(_startAttack);
        _movementTween.Play();
    }

    private void StartMovementWithCustomPath(IReadOnlyList<Vector2> relativePathPoints)
    {
        _pathPoints.Clear();
        Vector3 start = Transform.Position;
        _pathPoints.Add(start);
        Vector3 point = start;
        for (int i = 0; i < relativePathPoints.Count; i++)
        {
            point += new Vector3(relativePathPoints[i], 0f);
            _pathPoints.Add(point);
        }

        Vector2 last = new(point.X, point.Y);
        Vector2 defender = Defender.GetStaticPosition();
        Vector2 towards = last - defender;
        Vector2 unit = towards.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(towards);
        _pathPoints.Add(new Vector3(defender + unit, 0f));

        float length = 0f;
        for (int i = 1; i < _pathPoints.Count; i++)
        {
            length += Vector3.Distance(_pathPoints[i - 1], _pathPoints[i]);
        }

        _path.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pathPoints), 10);
        _movementTween.Pause();
        KillPathAndTurn();
        _pathTween = Engine.Tweens.Path(Transform, _path, length / StartSpeed).SetEase(Ease.Linear).SetLookAhead(0.01f).OnComplete(_startBraking);
    }

    private void StartMovementAfterBlackHole()
    {
        Vector2 towards = Defender.GetStaticPosition() - GetPosition();
        float angle = MathF.Atan2(towards.Y, towards.X) * 180f / MathF.PI - 90f;
        KillPathAndTurn();
        _movementTween.Pause();
        _turnTween = Engine.Tweens.Rotate(Transform, angle, 1f, RotateMode.Shortest).OnComplete(_afterBlackHoleTurn);
    }

    private void AfterBlackHoleTurn()
    {
        _turnTween = null;
        if (!IsAlive)
        {
            return;
        }

        Vector3 target = BorderPointOfDefender(((IShip)this).StopRadius);
        float distance = Vector2.Distance(GetPosition(), new Vector2(target.X, target.Y));
        _movementTween.ChangeValues(Transform.Position, target, 2f * distance / StartSpeed).SetEase(Ease.InOutQuad).OnComplete(_startAttack);
        _movementTween.Play();
    }

    private void StartAttack()
    {
        _pathTween = null;
        AttackDefender();
        if (_parked)
        {
            return;
        }

        _attackCall = InvokeRepeating(_attackDefender, Math.Max(_reloadTime, MinReloadTime), Math.Max(_reloadTime, MinReloadTime));
    }

    private void StopAttack()
    {
        _attackCall?.Cancel();
        _attackCall = null;
    }

    private void AttackDefender()
    {
        if (!IsAlive || !_defender.IsAlive)
        {
            return;
        }

        if (this is IAsteroid)
        {
            _defender.TakeDamage(_damage, this, false);
            Die(true);
            return;
        }

        if (_confused)
        {
            return;
        }

        Bullet bullet = _bulletObjectPool.Get();
        bullet.Init(_bulletSpeed, GetPosition(), _defender, this, _bulletObjectPool, null, false);
        bullet.MoveToTarget(_damage);
    }

    private void OnDefenderDied() => StopAttack();

    private Vector3 BorderPointOfDefender(float offset) =>
        new(_defender.GetRelativeBorderPosition(GetPosition(), offset), 0f);

    private void KillPathAndTurn()
    {
        _pathTween?.Kill();
        _pathTween = null;
        _turnTween?.Kill();
        _turnTween = null;
    }

    /// <summary>Clears the static battle events between runs.</summary>
    internal static void ResetStaticEvents()
    {
        KilledByPlayer = null;
        Injured = null;
    }
}
