/*
 * Runs the player's ship: aiming, firing, taking damage, healing and timed abilities. Init
 * supplies loadout, enemies and bullet pool before Awake reads them. AttackCheckLogic then repeats
 * every 0.1 s: it counts down the shot wait, scans, and gives the candidates to AttackEnemies,
 * which launches pooled bullets. An arriving bullet calls back to heal the ship and to let
 * OnBulletExplosion send a ricochet through AttackEnemies again. Abilities run as routines beside
 * this. Scans fill shared lists, so a result holds only until the next scan.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Tweens;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// The player's ship at the centre. It scans for enemies every 0.1 s and fires at the nearest, takes hits
/// from enemy shots and rocks, regenerates, and dies when its health runs out. Its numbers come from the
/// player's upgrades and slotted cards and follow them as they change during the battle.
/// </summary>
public sealed class Defender : Component, IUnit
{
    public const string TemplatePath = "GameScene/Prefabs/Defender";
    public const string DefaultSkinName = "default";
    public const string ModelName = "Model";
    public const string ExplosionSoundPath = "Audio/Explosion";
    public const float BulletSpeed = 6f;
    public const float BodyBorderRadius = 0.25f;
    public const float CheckAttackDeltaTime = 0.1f;
    public const float RegenerationIntervalSeconds = 1f;
    public const float RapidFirePauseSeconds = 2f;
    public const float RapidFireSpeedMultiplier = 4f;
    public const float PercentScanningRadiusOfBulletFromRadiusOfDefender = 30f;
    public const float WaitAfterDeathBeforeHideSeconds = 0.25f;
    public const float ReloadMasterBoostRatioDisabledValue = 1f;

    /// <summary>
    /// Recorded once in Awake. Aiming, scanning and border points use this copy, not the transform.
    /// </summary>
    private static Vector2 _position;

    private readonly List<Enemy> _enemiesInScanZone = [];
    /// <summary>
    /// Enemies already shot at within one AttackEnemies call, which keeps twin guns from spending
    /// both shots on the same enemy.
    /// </summary>
    private readonly List<Enemy> _attackedEnemyOfStep = [];
    private readonly List<Enemy> _specialTarget = [];
    /// <summary>
    /// Shared by the abilities through TakeScan. Routines run interleaved, so a walk over it has to
    /// finish before the routine yields.
    /// </summary>
    private readonly List<Enemy> _abilityTargets = [];
    /// <summary>
    /// Empty lists waiting for reuse. A chain list holds the enemies that one shot and its
    /// ricochets have hit; it travels with the bullet and comes back here when the chain ends.
    /// </summary>
    private readonly Stack<List<Enemy>> _chainLists = new();
    private readonly WaitForSeconds _regenerationWait = new(RegenerationIntervalSeconds);

    private IBattleLoadout _loadout = null!;
    private EnemyController _enemyController = null!;
    private SimpleObjectPool<Bullet> _bulletObjectPool = null!;
    private DefenderAttackZoneDraw? _attackZone;
    private Action<LoadoutValue> _onLoadoutChanged = null!;
    private Action<float> _onBulledDamageDone = null!;
    private Action<IUnit, List<Enemy>> _onBulletExplosion = null!;
    private Action _endRapidFire = null!;
    private Action _endRapidFirePause = null!;
    private TimedCall? _attackCheck;
    private OrbitBastion.Engine.Audio.AudioClip? _explosion;

    private float _damage;
    private float _health;
    private float _maxHealth;
    private float _healthRegenerationInSecond;
    private float _durationOfFire;
    private float _reloadMasterBoostRatio = ReloadMasterBoostRatioDisabledValue;
    private int _heavyDefensiveFieldBlockCount;
    private Action? _onBlockedHintEnded;
    private RapidFireStatus _rapidFireStatus = RapidFireStatus.Inactive;
    /// <summary>
    /// Seconds until the guns may fire. It sinks below zero while nothing is in range, but a new
    /// shot overwrites it, so idle time earns no extra shots.
    /// </summary>
    private float _waitingTimeToNewShot;
    private Enemy? _targetedEnemy;

    public event Action<float>? DamageChanged;

    public event Action<float>? HealthChanged;

    public event Action<float>? MaxHealthChanged;

    public event Action<float>? HealthRegenerationSpeedChanged;

    public event Action? Died;

    public float Damage
    {
        get => _damage;
        private set
        {
            _damage = value;
            DamageChanged?.Invoke(value);
        }
    }

    public float Health
    {
        get => _health;
        private set
        {
            // Capped at the maximum but not at zero: a killing blow leaves zero or negative
            // health, and listeners receive that value.
            _health = Math.Min(value, _maxHealth);
            HealthChanged?.Invoke(_health);
        }
    }

    public float MaxHealth
    {
        get => _maxHealth;
        private set
        {
            // Current health is left alone; a lowered maximum cuts it at the next write to Health.
            _maxHealth = value;
            MaxHealthChanged?.Invoke(value);
        }
    }

    public float HealthRegenerationInSecond
    {
        get => _healthRegenerationInSecond;
        private set
        {
            _healthRegenerationInSecond = value;
            HealthRegenerationSpeedChanged?.Invoke(value);
        }
    }

    /// <summary>Radius in plane units within which enemies are attacked.</summary>
    public float ScanRadius { get; private set; }

    public bool IsAlive => _health > 0f;

    /// <summary>Percent by which the slotted slowing-field card slows enemies.</summary>
    public float SlowingFieldCard => _loadout.Get(LoadoutValue.SlowingField);

    /// <summary>Further enemy hits the heavy field will swallow; reaching 0 ends the field.</summary>
    public int HeavyDefensiveFieldBlockCount
    {
        get => _heavyDefensiveFieldBlockCount;
        set
        {
            _heavyDefensiveFieldBlockCount = value;
            // The callback is cleared before it is called, so it runs once per activation even if
            // it sets the count again.
            if (value <= 0 && _onBlockedHintEnded is { } ended)
            {
                _onBlockedHintEnded = null;
                ended();
            }
        }
    }

    /// <summary>The divisor of the shot interval while a reload boost runs.</summary>
    public float ReloadMasterBoostRatio => _reloadMasterBoostRatio;

    public RapidFireStatus RapidFireStatus => _rapidFireStatus;

    /// <summary>The enemy the player picked, if any.</summary>
    public Enemy? TargetedEnemy => _targetedEnemy;

    public IBattleLoadout Loadout => _loadout;

    public EnemyController EnemyController => _enemyController;

    /// <summary>The Defender's position as recorded when it started (the origin).</summary>
    public static Vector2 GetStaticPosition() => _position;

    /// <summary>No Defender stands anywhere before a run's first battle.</summary>
    internal static void ResetStaticState() => _position = Vector2.Zero;

    /// <summary>Creates the ship of a battle from the player's skin, wired to the battle's enemies and shots.</summary>
    public static Defender Init(GameEngine engine, EnemyController enemyController, SimpleObjectPool<Bullet> bulletObjectPool, string skin, IBattleLoadout loadout)
    {
        // A skin without its own prefab falls back to the default ship. A skin named red would
        // look for the template path followed by _red.
        string path = skin == DefaultSkinName || !engine.Prefabs.Contains(TemplatePath + "_" + skin) ? TemplatePath : TemplatePath + "_" + skin;
        SceneObject ship = engine.Instantiate(path, Vector3.Zero);
        // The fields are filled in this callback, not after AddComponent returns, because Awake
        // already subscribes to the loadout and starts scanning.
        Defender defender = ship.AddComponent<Defender>(d =>
        {
            d._bulletObjectPool = bulletObjectPool;
            d._enemyController = enemyController;
            d._loadout = loadout;
        });
        return defender;
    }

    protected override void Awake()
    {
        _position = Transform.Position2D;
        _explosion = Engine.Audio.TryLoadClip(ExplosionSoundPath);
        _onLoadoutChanged = OnLoadoutChanged;
        _onBulledDamageDone = OnBulledDamageDone;
        _onBulletExplosion = OnBulletExplosion;
        _endRapidFire = EndRapidFire;
        _endRapidFirePause = EndRapidFirePause;
        // Needed before RefreshScanRadius, which passes the first radius on to the drawn zone.
        _attackZone = SceneObject.GetComponent<DefenderAttackZoneDraw>() ?? SceneObject.AddComponent<DefenderAttackZoneDraw>();
        _loadout.Changed += _onLoadoutChanged;
        RefreshDamage();
        RefreshMaxHealth();
        RefreshRegeneration();
        RefreshScanRadius();
        _durationOfFire = _loadout.Get(LoadoutValue.DurationOfFire);
        // Comes after RefreshMaxHealth so the ship starts full. Writing the field directly raises
        // no HealthChanged.
        _health = _maxHealth;
        StartRoutine(Regeneration());
        // One check runs at once, so an enemy already in range is fired on without waiting for the
        // first 0.1 s tick.
        AttackCheckLogic();
        _attackCheck = InvokeRepeating(AttackCheckLogic, CheckAttackDeltaTime, CheckAttackDeltaTime);
    }

    /// <summary>
    /// The loadout comes from outside and may outlive the ship; a handler left behind would refresh
    /// a destroyed component.
    /// </summary>
    protected override void OnDestroy() => _loadout.Changed -= _onLoadoutChanged;

    public Vector2 GetPosition() => _position;

    /// <summary>The point <paramref name="offset"/> beyond the Defender's border on the way to <paramref name="position"/>.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Asked of the Defender by the shots and enemies that hold it.")]
    public Vector2 GetRelativeBorderPosition(Vector2 position, float offset)
    {
        // The result is a vector from the origin, without _position added, so it relies on the
        // ship standing where Init puts it. For position (3, 4) and offset 0 it is (0.15, 0.2),
        // which is 0.25 long.
        Vector2 towards = position - _position;
        // Normalizing a vector of zero length would give NaN, so a point on the centre returns
        // zero.
        if (towards.Length() <= 1e-5f)
        {
            return Vector2.Zero;
        }

        return Vector2.Normalize(towards) * (offset + BodyBorderRadius);
    }

    public void TakeDamage(float damage, IUnit? shooter, bool isCriticalShot)
    {
        // The field comes before the dodge roll: while it stands, a hit uses up a block and no
        // dodge is tried.
        if (_heavyDefensiveFieldBlockCount > 0)
        {
            // Goes through the property so that the last block also ends the field and runs its
            // callback.
            HeavyDefensiveFieldBlockCount = _heavyDefensiveFieldBlockCount - 1;
            return;
        }

        if (!IsAlive)
        {
            return;
        }

        // Both values are added into one percentage and rolled once; a dodged hit does no damage
        // and reflects nothing.
        if (Chance(Value(LoadoutValue.JetEngines) + Value(LoadoutValue.ExperiencedCaptain)))
        {
            return;
        }

        // The two reductions add up instead of compounding: 20 and 10 percent turn a hit of 50
        // into 35.
        damage -= (Value(LoadoutValue.ProtectiveField) + Value(LoadoutValue.HeavyDutyHousing)) * damage / 100f;
        Health = _health - damage;
        if (_health > 0f)
        {
            // Taken from the reduced damage, and only when the ship survives: 10 percent of 35
            // sends 3.5 back. A hit without a shooter reflects nothing.
            float reflected = Value(LoadoutValue.IonField) / 100f * damage;
            if (shooter is not null && reflected > 0f)
            {
                shooter.TakeDamage(reflected, this, false);
            }

            return;
        }

        Engine.Log.Info($"Defender destroyed by {shooter?.GetType().Name ?? "unknown"} with {damage}");
        if (shooter is not null)
        {
            Analytics.TrackDefenderDeath(shooter, damage);
        }

        Die();
    }

    /// <summary>
    /// The live enemies within <paramref name="scanRadius"/> of <paramref name="scanStartPosition"/> that no
    /// shot in flight will already kill. The list is reused by the next scan.
    /// </summary>
    public List<Enemy> ScanEnemies(float scanRadius, Vector2 scanStartPosition, List<Enemy>? exclusiveEnemies, bool withAddedDistance, bool excludeBosses)
    {
        _enemiesInScanZone.Clear();
        IReadOnlyList<Enemy> enemies = _enemyController.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            Enemy enemy = enemies[i];
            if ((excludeBosses && enemy is Boss) || enemy.IsDestroyed || enemy.IsEnoughAttacked()
                || (exclusiveEnemies is not null && exclusiveEnemies.Contains(enemy)))
            {
                continue;
            }

            // Radius / 6 is the time a shot at BulletSpeed needs to cross the radius, so the
            // allowance is how far the enemy travels meanwhile. With radius 3 and start speed 0.5
            // it is 0.25, and the enemy counts as in range up to 3.25.
            float allowance = withAddedDistance ? scanRadius / 6f * enemy.StartSpeed : 0f;
            if (Vector2.Distance(enemy.GetPosition(), scanStartPosition) < scanRadius + allowance)
            {
                _enemiesInScanZone.Add(enemy);
            }
        }

        return _enemiesInScanZone;
    }

    /// <summary>
    /// The nearest candidate not yet aimed at in this step, distances compared to two decimals; among
    /// equally near ones a plain drone goes first.
    /// </summary>
    public static Enemy? GetEnemyForTargetLogic(List<Enemy> enemies, List<Enemy> attackedEnemyOfStep, Vector2 attackPosition)
    {
        // One pass keeps the smallest rounded distance, the first enemy at that distance, the
        // first drone warrior at it, and how many share it. An empty or fully used list leaves
        // first null, which tells the caller to stop.
        float bestKey = float.PositiveInfinity;
        Enemy? first = null;
        Enemy? firstWarrior = null;
        int groupSize = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            Enemy enemy = enemies[i];
            if (attackedEnemyOfStep.Contains(enemy))
            {
                continue;
            }

            // Rounding makes near ties real ones: 1.231 and 1.234 both become 1.23. It also makes
            // the exact comparison below meaningful, since equal keys come from the same rounding.
            float key = MathF.Round(Vector2.Distance(enemy.GetPosition(), attackPosition), 2, MidpointRounding.ToEven);
            // A nearer enemy starts a new group, so a warrior remembered from a farther group is
            // dropped with it.
            if (key < bestKey)
            {
                bestKey = key;
                first = enemy;
                firstWarrior = enemy is DroneWarrior ? enemy : null;
                groupSize = 1;
            }
            else if (key == bestKey)
            {
                groupSize++;
                if (firstWarrior is null && enemy is DroneWarrior)
                {
                    firstWarrior = enemy;
                }
            }
        }

        // A warrior wins only against others in its own group; one farther away never displaces
        // the nearest enemy.
        return groupSize > 1 && firstWarrior is not null ? firstWarrior : first;
    }

    /// <summary>The player tapped <paramref name="enemy"/>: it becomes the chosen target, or stops being it.</summary>
    public void AttackSpecialEnemy(Enemy? enemy)
    {
        // The old mark is removed first, so picking the same enemy again simply clears it and
        // picking another moves it. Die passes null to clear the mark.
        _targetedEnemy?.SetTargeted(false);
        if (enemy == _targetedEnemy)
        {
            _targetedEnemy = null;
            return;
        }

        _targetedEnemy = enemy;
        _targetedEnemy?.SetTargeted(true);
    }

    /// <summary>Every dying enemy reports here, so a dead target is let go.</summary>
    public void OnEnemyKilled(Enemy enemy)
    {
        if (enemy == _targetedEnemy)
        {
            _targetedEnemy.SetTargeted(false);
            _targetedEnemy = null;
        }
    }

    /// <summary>Confuses every ordinary ship in the scan zone.</summary>
    public void ConfuseEnemiesInScanZone()
    {
        foreach (Enemy enemy in TakeScan(ScanRadius, _position, excludeBosses: true))
        {
            enemy.Confuse();
        }
    }

    /// <summary>Divides the shot interval by <paramref name="boostRatioPercent"/> / 100 for a while.</summary>
    public void ActivateReloadMasterBoost(float boostRatioPercent, float boostDuration, Action? onComplete)
    {
        // 200 percent gives a ratio of 2 and halves the interval. It is applied when the next
        // interval is set; a wait already running is not shortened.
        _reloadMasterBoostRatio = boostRatioPercent / 100f;
        StartRoutine(DeactivateReloadMaterBoost(boostDuration, onComplete));
    }

    /// <summary>Absorbs the next <paramref name="blockedHitsCount"/> hits completely.</summary>
    public void ActivateHeavyDefensiveField(int blockedHitsCount, Action? onComplete)
    {
        _onBlockedHintEnded = onComplete;
        // Sets the field, not the property, so starting the field cannot trigger the callback
        // stored just above.
        _heavyDefensiveFieldBlockCount = blockedHitsCount;
    }

    /// <summary>One blast of a share of the shot damage on everything in the scan zone.</summary>
    public void ApplyDamagePercentToEnemiesInScanZone(float damagePercent)
    {
        // A share of the normal shot damage, with no critical roll, twin shot or distance bonus.
        float damage = _damage * damagePercent / 100f;
        foreach (Enemy enemy in TakeScan(ScanRadius, _position, excludeBosses: false))
        {
            enemy.TakeDamage(damage, this, false);
        }
    }

    /// <summary>Strikes distinct enemies in the scan zone one after another.</summary>
    public void ActivateLightningsAttack(float lightningDamagePercent, float lightningPauseDuration, int lightningsCount, float lightingMaxWorkTime, Action<Vector2>? effectAction, Action? stopEffectAction)
    {
        // Worked out at activation, so upgrades gained while the lightning runs do not change its
        // strikes.
        float lightningDamage = _damage * lightningDamagePercent / 100f;
        StartRoutine(LightningsAttackLogic(lightningDamage, lightningPauseDuration, lightningsCount, lightingMaxWorkTime, effectAction, stopEffectAction));
    }

    /// <summary>Opens a black hole at <paramref name="blackHoleCenterPosition"/>: it pulls enemies in and hurts them.</summary>
    public void ActivateBlackHole(Vector3 blackHoleCenterPosition, int blackHoleDamagePercent, float blackHoleDuration, float blackHoleOneShotInterval, float blackHoleRadius, Action? stopEffect)
    {
        // Pulling and hurting run as separate routines because they keep different time: the pull
        // looks for enemies each frame, the damage falls at the shot interval.
        StartRoutine(BlackHoleCaptureLogic(blackHoleCenterPosition, blackHoleDuration, blackHoleRadius, stopEffect));
        StartRoutine(BlackHoleAttackLogic(blackHoleCenterPosition, blackHoleDamagePercent, blackHoleDuration, blackHoleOneShotInterval, blackHoleRadius));
    }

    /// <summary>Fires the beam along <paramref name="directionAngel"/> degrees from straight up.</summary>
    public void ActivateStarDestroyer(float directionAngel, float starDestroyerDuration, float starDestroyerAttackInterval, float starDestroyerDamagePercent, Action? stopEffect)
    {
        float damage = _damage * starDestroyerDamagePercent / 100f;
        StartRoutine(StarDestroyerLogic(directionAngel, starDestroyerDuration, starDestroyerAttackInterval, damage, stopEffect));
    }

    /// <summary>True when <paramref name="point"/> lies in the beam fired along <paramref name="directionAngel"/>.</summary>
    public static bool IsInStarDestroyerBeam(float directionAngel, Vector2 point)
    {
        // The beam before turning: a trapezoid from the origin straight up, 0.5 wide at the ship
        // and 2.5 wide at its end 10 units away.
        Span<Vector2> corners = [new(-0.25f, 0f), new(0.25f, 0f), new(1.25f, 10f), new(-1.25f, 10f)];
        float radians = directionAngel * MathF.PI / 180f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 c = corners[i];
            // Turns the corner counter-clockwise about the origin: at 90 degrees a point at (0,
            // 10) goes to (-10, 0), so positive angles lean left.
            corners[i] = new Vector2(c.X * cos - c.Y * sin, c.X * sin + c.Y * cos);
        }

        return ConvexPolygonContains(corners, point);
    }

    private IEnumerator Regeneration()
    {
        while (IsAlive)
        {
            yield return _regenerationWait;
            // The ship may have died during the wait; without a second look it would heal after
            // death.
            if (!IsAlive)
            {
                yield break;
            }

            // At full health nothing is written, so listeners get no needless HealthChanged.
            if (_health < _maxHealth)
            {
                Health = Math.Min(_maxHealth, _health + _healthRegenerationInSecond);
            }
        }
    }

    private void AttackCheckLogic()
    {
        // Subtracts the fixed check interval, not measured time, so the amount must match the
        // repeat interval set in Awake.
        _waitingTimeToNewShot -= CheckAttackDeltaTime;
        if (_waitingTimeToNewShot > 0f)
        {
            return;
        }

        List<Enemy> found = ScanEnemies(ScanRadius, _position, null, true, false);
        if (found.Count == 0)
        {
            return;
        }

        List<Enemy> candidates = found;
        // The player's pick is honoured only while the scan also finds it; otherwise the guns go
        // on with the nearest enemy and the pick stays set for later.
        if (_targetedEnemy is not null && !_targetedEnemy.IsEnoughAttacked() && found.Contains(_targetedEnemy))
        {
            // With the pick as sole candidate, a twin shot finds no second target and a single
            // bullet flies.
            _specialTarget.Clear();
            _specialTarget.Add(_targetedEnemy);
            candidates = _specialTarget;
        }

        AttackEnemies(candidates, _position, null);
    }

    private void AttackEnemies(List<Enemy> candidates, Vector2 attackPosition, List<Enemy>? chain)
    {
        // A null chain marks a volley from the ship's own guns. Ricochets bring their chain and
        // skip the critical roll, twin guns, distance bonus, rapid fire roll and shot timer.
        bool mainAttack = chain is null;
        float damage = _damage;
        bool critical = false;
        int shots = 1;
        if (mainAttack)
        {
            critical = Chance(Value(LoadoutValue.CriticalShot) + Value(LoadoutValue.ExperiencedGuidance));
            if (critical)
            {
                // Critical power is a percentage of the full damage: 150 turns 40 into 60.
                damage *= Value(LoadoutValue.CriticalAttackPower) / 100f;
            }

            shots = Chance(Value(LoadoutValue.TwinGuns)) ? 2 : 1;
        }

        _attackedEnemyOfStep.Clear();
        bool fired = false;
        for (int shot = 0; shot < shots; shot++)
        {
            Enemy? target = GetEnemyForTargetLogic(candidates, _attackedEnemyOfStep, attackPosition);
            // Fewer targets than shots ends the volley early instead of hitting one enemy twice.
            if (target is null)
            {
                break;
            }

            _attackedEnemyOfStep.Add(target);
            Bullet bullet = _bulletObjectPool.Get();
            // Each main shot takes a chain list of its own, while a ricochet passes on the one it
            // was given. A ricochet fires one shot at most, so a list never travels with two
            // bullets.
            bullet.Init(BulletSpeed, attackPosition, target, this, _bulletObjectPool, chain ?? TakeChainList(), critical);
            bullet.InitActions(_onBulledDamageDone, _onBulletExplosion);
            if (mainAttack)
            {
                // Needs the distance that bullet.Init has just worked out. The bonus is
                // InertProjectiles percent per ScaleMeters of flight: at 2 percent, a flight of 5
                // such lengths adds 10 percent.
                damage += damage * (bullet.DistanceToHitPosition / MetricUnits.ScaleMeters) * Value(LoadoutValue.InertProjectiles) / 100f;
            }

            // Booked at launch, not on arrival, so that later scans can pass over an enemy whose
            // death is already on its way.
            target.ExpectedDamageToTake += damage;
            bullet.MoveToTarget(damage);
            fired = true;
        }

        // No bullet took the list, so no arrival will hand it back; it has to be released here.
        if (!fired && chain is not null)
        {
            ReleaseChainList(chain);
        }

        if (mainAttack)
        {
            // Rolled before the interval is set, so a burst that starts now already shortens the
            // wait after this volley.
            StartRapidFireIfPossible();
            RestartShotInterval();
        }
    }

    private void StartRapidFireIfPossible()
    {
        // The chance is rolled only while inactive, so a burst can be neither extended nor
        // restarted during its pause.
        if (_rapidFireStatus != RapidFireStatus.Inactive || !Chance(Value(LoadoutValue.RapidFire)))
        {
            return;
        }

        _rapidFireStatus = RapidFireStatus.Active;
        Invoke(_endRapidFire, _durationOfFire);
    }

    private void EndRapidFire()
    {
        // The states run from Active through a pause of RapidFirePauseSeconds back to Inactive,
        // when the next volley may roll again.
        _rapidFireStatus = RapidFireStatus.Pause;
        Invoke(_endRapidFirePause, RapidFirePauseSeconds);
    }

    private void EndRapidFirePause() => _rapidFireStatus = RapidFireStatus.Inactive;

    private void RestartShotInterval()
    {
        // The two values multiply into shots per second: 2 and 1.5 make 3, an interval of 1/3 s.
        // Rapid fire cuts that to 1/12 s, and a boost ratio of 2 on top to 1/24 s.
        float interval = 1f / (Value(LoadoutValue.BlasterRateOfFire) * Value(LoadoutValue.ImprovedReloadSystem));
        if (_rapidFireStatus == RapidFireStatus.Active)
        {
            interval *= 1f / RapidFireSpeedMultiplier;
        }

        // A boost ratio of 0 would stop the guns for the rest of the battle; it leaves the interval alone.
        if (_reloadMasterBoostRatio > 0f)
        {
            interval /= _reloadMasterBoostRatio;
        }

        _waitingTimeToNewShot = interval;
    }

    private void OnBulletExplosion(IUnit target, List<Enemy> chain)
    {
        // The bullet adds its victim to the chain before calling, so Count - 1 is the number of
        // ricochets already made. With a power of 2 the chain may go on at counts 1 and 2 and
        // stops at 3. A victim that died passes nothing on.
        if (target is Enemy hit && hit.IsAlive
            && Value(LoadoutValue.RicochetPower) > chain.Count - 1
            && Chance(Value(LoadoutValue.Ricochet)))
        {
            Vector2 from = hit.GetPosition();
            // Looks around the victim within 30 percent of the ship's own radius and leaves out
            // the chain's enemies, so a chain does not hit anyone twice.
            List<Enemy> found = ScanEnemies(ScanRadius * PercentScanningRadiusOfBulletFromRadiusOfDefender / 100f, from, chain, true, false);
            if (found.Count > 0)
            {
                AttackEnemies(found, from, chain);
                // The new bullet now owns the chain, so it must not be released below.
                return;
            }
        }

        ReleaseChainList(chain);
    }

    private void OnBulledDamageDone(float damage) => RestoreHealthFromDamage(damage);

    private void RestoreHealthFromDamage(float damage)
    {
        // Shots still in flight can land after the ship has died; healing then could lift health
        // above zero and make IsAlive true again.
        if (!IsAlive)
        {
            return;
        }

        // Heals by a share of the damage the shot carried, whatever the enemy really lost: 5
        // percent of 40 restores 2.
        Health = Math.Min(_maxHealth, _health + Value(LoadoutValue.StarFury) * damage / 100f);
    }

    private void Die()
    {
        // Stops the repeating check first, so the dead ship launches no new volleys.
        _attackCheck?.Cancel();
        _attackCheck = null;
        DeathEffect.DefenderDeath(_position);
        // Runs on real time, so the model is hidden even when game time is paused or slowed.
        Invoke(HideModel, WaitAfterDeathBeforeHideSeconds, TimeMode.Real);
        Engine.Tweens.KillAllOf(SceneObject);
        AudioService.PlaySoundEffect(_explosion);
        AudioService.StartDecreaseBackgroundMusicVolume();
        AttackSpecialEnemy(null);
        _targetedEnemy = null;
        // Raised last, when the ship has stopped firing and dropped its target, so listeners see
        // it in its final state.
        Died?.Invoke();
    }

    private void HideModel() => SceneObject.FindChild(ModelName)?.SetActive(false);

    private void OnLoadoutChanged(LoadoutValue value)
    {
        // Covers the values kept in fields. The others are read from the loadout when they are
        // used and need no refresh.
        switch (value)
        {
            case LoadoutValue.BlasterPower or LoadoutValue.HeavyGuns:
                RefreshDamage();
                break;
            case LoadoutValue.HardArmor:
                RefreshMaxHealth();
                break;
            case LoadoutValue.RepairDrones or LoadoutValue.TeamOfEngineers:
                RefreshRegeneration();
                break;
            case LoadoutValue.GuidanceSystem or LoadoutValue.ImprovedRadar:
                RefreshScanRadius();
                break;
            case LoadoutValue.DurationOfFire:
                _durationOfFire = _loadout.Get(LoadoutValue.DurationOfFire);
                break;
        }
    }

    /// <summary>
    /// HeavyGuns is a percentage of the blaster's power: 40 at 125 percent gives 50.
    /// </summary>
    private void RefreshDamage() => Damage = Value(LoadoutValue.BlasterPower) * Value(LoadoutValue.HeavyGuns) / 100f;

    private void RefreshMaxHealth() => MaxHealth = Value(LoadoutValue.HardArmor);

    private void RefreshRegeneration()
    {
        float drones = Value(LoadoutValue.RepairDrones);
        // The engineers add a percentage of the drones' rate: 2 with 50 percent makes 3 per
        // second, and without drones the sum is 0.
        HealthRegenerationInSecond = drones / 100f * Value(LoadoutValue.TeamOfEngineers) + drones;
    }

    private void RefreshScanRadius()
    {
        // The guidance range is scaled to plane units, then taken at ImprovedRadar percent, where
        // 100 leaves it unchanged. The drawn zone is updated with it so the two stay equal.
        ScanRadius = Value(LoadoutValue.GuidanceSystem) * MetricUnits.ScaleMeters * Value(LoadoutValue.ImprovedRadar) / 100f;
        _attackZone?.SetRadius(ScanRadius);
    }

    private IEnumerator DeactivateReloadMaterBoost(float boostDuration, Action? onComplete)
    {
        yield return new WaitForSeconds(boostDuration);
        _reloadMasterBoostRatio = ReloadMasterBoostRatioDisabledValue;
        onComplete?.Invoke();
    }

    private IEnumerator LightningsAttackLogic(float lightningDamage, float lightningPauseDuration, int lightningsCount, float lightingMaxWorkTime, Action<Vector2>? effectAction, Action? stopEffectAction)
    {
        // Own lists, because this routine sleeps between strikes while other scans overwrite the
        // shared ones.
        var struck = new List<Enemy>();
        var candidates = new List<Enemy>();
        int struckCount = 0;
        float elapsed = 0f;
        var pause = new WaitForSeconds(lightningPauseDuration);
        while (struckCount < lightningsCount && elapsed < lightingMaxWorkTime)
        {
            candidates.Clear();
            // Copied before anything is struck, since a hit can kill and set off code that scans
            // again.
            foreach (Enemy enemy in ScanEnemies(ScanRadius, _position, null, false, false))
            {
                if (!struck.Contains(enemy) && !candidates.Contains(enemy))
                {
                    candidates.Add(enemy);
                }
            }

            // With nobody left to strike, the turn passes and the next one scans again, so enemies
            // arriving later can still be hit.
            if (candidates.Count > 0)
            {
                Enemy chosen = candidates[Engine.Random.Range(0, candidates.Count)];
                effectAction?.Invoke(chosen.GetPosition());
                chosen.TakeDamage(lightningDamage, this, false);
                struck.Add(chosen);
                struckCount++;
            }

            // Counts turns, not measured time: a pause of 0.5 and a limit of 2 allow at most four
            // turns, including those that found no target.
            elapsed += lightningPauseDuration;
            yield return pause;
        }

        stopEffectAction?.Invoke();
    }

    private IEnumerator BlackHoleCaptureLogic(Vector3 centre, float blackHoleDuration, float blackHoleRadius, Action? stopEffect)
    {
        var captured = new List<Enemy>();
        var centre2 = new Vector2(centre.X, centre.Y);
        float elapsed = 0f;
        while (elapsed <= blackHoleDuration)
        {
            foreach (Enemy enemy in TakeScan(blackHoleRadius, centre2, excludeBosses: true))
            {
                // The scan is repeated each frame to catch newcomers; this check keeps an enemy
                // from being sent into the hole more than once.
                if (!captured.Contains(enemy))
                {
                    enemy.FlyIntoHole(centre);
                    captured.Add(enemy);
                }
            }

            yield return null;
            // Uses the game clock, so the hole's life follows game time and not real time.
            elapsed += Engine.Time.Game.DeltaTime;
        }

        stopEffect?.Invoke();
        foreach (Enemy enemy in TakeScan(blackHoleRadius, centre2, excludeBosses: true))
        {
            enemy.StopFlyIntoHole();
        }
    }

    private IEnumerator BlackHoleAttackLogic(Vector3 centre, int blackHoleDamagePercent, float blackHoleDuration, float blackHoleOneShotInterval, float blackHoleRadius)
    {
        var wait = new WaitForSeconds(blackHoleOneShotInterval);
        yield return wait;
        // One interval has already passed and each hit waits for another, so the first falls after
        // two. With duration 5 and interval 0.5 there are 9 hits, from 1.0 to 5.0 s. The cast
        // drops a partial interval.
        int shotCount = (int)((blackHoleDuration - blackHoleOneShotInterval) / blackHoleOneShotInterval);
        float tickDamage = _damage * blackHoleDamagePercent / 100f;
        var centre2 = new Vector2(centre.X, centre.Y);
        for (int i = 0; i < shotCount; i++)
        {
            yield return wait;
            foreach (Enemy enemy in TakeScan(blackHoleRadius, centre2, excludeBosses: false))
            {
                // No shooter is named, so the enemy is not told that the Defender hit it.
                enemy.TakeDamage(tickDamage, null, false);
            }
        }
    }

    private IEnumerator StarDestroyerLogic(float directionAngel, float starDestroyerDuration, float starDestroyerAttackInterval, float starDestroyerDamage, Action? stopEffect)
    {
        float elapsed = 0f;
        var wait = new WaitForSeconds(starDestroyerAttackInterval);
        var inBeam = new List<Enemy>();
        // Tested before the wait, so the last strike can fall past the duration: with duration 2
        // and interval 0.5 there are five, the last at 2.5 s.
        while (elapsed <= starDestroyerDuration)
        {
            yield return wait;
            elapsed += starDestroyerAttackInterval;
            inBeam.Clear();
            IReadOnlyList<Enemy> enemies = _enemyController.Enemies;
            for (int i = 0; i < enemies.Count; i++)
            {
                Enemy enemy = enemies[i];
                // The beam ignores the scan radius and expected damage, so it also strikes bosses,
                // enemies out of gun range and those already due to die.
                if (!enemy.IsDestroyed && enemy.IsAlive && IsInStarDestroyerBeam(directionAngel, enemy.GetPosition()))
                {
                    inBeam.Add(enemy);
                }
            }

            // Struck from a list gathered beforehand, because a kill may change the controller's
            // enemies while they are being walked.
            foreach (Enemy enemy in inBeam)
            {
                enemy.TakeDamage(starDestroyerDamage, null, false);
            }
        }

        stopEffect?.Invoke();
    }

    // A scan copied out, so that hits that kill (and whatever listens to deaths) cannot disturb the walk.
    private List<Enemy> TakeScan(float radius, Vector2 centre, bool excludeBosses)
    {
        _abilityTargets.Clear();
        // No allowance for enemy speed here: abilities reach exactly the given radius. The
        // returned list is overwritten by the next call.
        _abilityTargets.AddRange(ScanEnemies(radius, centre, null, false, excludeBosses));
        return _abilityTargets;
    }

    private List<Enemy> TakeChainList() => _chainLists.Count > 0 ? _chainLists.Pop() : [];

    private void ReleaseChainList(List<Enemy> chain)
    {
        // Emptied before it is stored, so TakeChainList always hands out an empty list. The caller
        // must not use the list afterwards.
        chain.Clear();
        _chainLists.Push(chain);
    }

    private float Value(LoadoutValue value) => _loadout.Get(value);

    private bool Chance(float percent) => Utilities.ProbabilityHappened(Engine.Random, percent);

    private static bool ConvexPolygonContains(ReadOnlySpan<Vector2> corners, Vector2 point)
    {
        bool anyPositive = false;
        bool anyNegative = false;
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 a = corners[i];
            // The remainder joins the last corner to the first and closes the outline.
            Vector2 b = corners[(i + 1) % corners.Length];
            // The sign tells on which side of the edge the point lies. For the unturned beam, (0,
            // 5) is positive for all four edges and inside; (2, 5) is negative for the right-hand
            // edge and positive for others, so outside.
            float cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            anyPositive |= cross > 1e-6f;
            anyNegative |= cross < -1e-6f;
        }

        // Mixed signs mean outside, whichever way round the corners run. Values within 1e-6 of
        // zero count for neither side, so a point on the border is inside.
        return !(anyPositive && anyNegative);
    }
}
