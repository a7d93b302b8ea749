/*
 * Runs a boss fight in which the ship blocks damage while its field is up, until the player picks
 * up a bonus that brings it down. Init raises the field and listens to the boss's own Injured
 * event, which raises it again at lower health. StartBossLogic then begins a repeating attempt to
 * send one drone along an arc around the Defender. The death of a tank drone can release a bonus,
 * and picking it up calls SwitchFieldOff. The flag _defensiveFieldIsEnabled ties these steps
 * together: it blocks damage, widens the body and permits a bonus.
 */
using System.Numerics;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// A shielded warship. Its field makes it immune and comes back at two thirds and one third of its health;
/// its drones run in along an arc, and a fallen tank drone may drop a bonus that drops the field.
/// </summary>
public sealed class SpaceHoplite : Boss, IShip
{
    public const string DefensiveFieldEffectTemplatePath = "GameScene/Prefabs/Bosses/SpaceHopliteDefensiveField";
    public const string DefensiveFieldName = "SpaceHoplite" + "defensiveField";
    public const string BonusImagePath = "Images/SpaceHopliteBonus";
    public const float BonusMoveDistance = 5f;
    public const float BonusMoveTime = 50f;
    public const int DefenseFieldsCount = 3;
    public const int PathSegments = 8;
    public const int StopFromSegment = 2;
    public const float ArcPathScanRadiusOffset = 0.25f;
    public const float AssistantCreateInterval = 6f;
    public const int AssistantsMaxCount = 4;
    /// <summary>
    /// Bounds the search for an unused stop, since the 12 possible keys (2 to 7 on either side) can
    /// all be among the 16 remembered ones.
    /// </summary>
    public const int MaxStopPointCheckCount = 80;
    public const int RecentStopKeysCount = 16;
    public const float SkipSpaceHopliteBonus = 50f;
    public const float FieldBodyBorderRadius = 0.52f;
    public static readonly EnemyType[] AssistantEnemyTypes = [EnemyType.DroneWarrior, EnemyType.DroneTank];

    private static readonly DeathEffectConfig Death = new(120, 0.5f, new Vector4(0.03921569f, 0.9098039f, 0.9529412f, 1f), 0.08f, 0.6f);

    private readonly Queue<int> _assistantsStopArcPointNumbers = new();
    private readonly List<EnemySpawnConfig> _configs = [];
    private readonly Vector2[] _arcVectors = new Vector2[PathSegments];
    /// <summary>
    /// Counts the raises still to come, not the one in effect: 2 right after Init, 0 once the last
    /// has been used.
    /// </summary>
    private int _defenseFieldsLeft;
    private bool _defensiveFieldIsEnabled;
    private PickableItem? _currentBonusItem;
    private SceneObject? _fieldEffect;
    private Action<Vector2, float, bool, bool> _onInjured = null!;
    private Action<Vector2> _onAssistantDied = null!;
    private bool _listening;
    private int _waveNumber;
    private EnemySpawner _enemySpawner = null!;
    private EnemyController _enemyController = null!;

    protected override EnemyType Kind => EnemyType.SpaceHoplite;

    public override float DefaultSpeed => 0.5f;

    public override float BodyBorderRadius => _defensiveFieldIsEnabled ? FieldBodyBorderRadius : 0f;

    public override float EngineEffectOffset => -1.7f;

    public override Vector2? DefaultSpawnPosition => new Vector2(0f, 5f);

    public override DeathEffectConfig DeathEffectConfig => Death;

    public float StopRadius { get; private set; }

    public bool DefensiveFieldIsEnabled => _defensiveFieldIsEnabled;

    public int DefenseFieldsLeft => _defenseFieldsLeft;

    /// <summary>The bonus item floating in the battle now, if any.</summary>
    public PickableItem? CurrentBonusItem => _currentBonusItem;

    /// <summary>
    /// With 2 raises left the limit is about 66.7 percent, with 1 left about 33.3.
    /// </summary>
    public float HealthPercentToActivateField => _defenseFieldsLeft * 33.333332f;

    protected override void Awake()
    {
        base.Awake();
        _onInjured = OnInjured;
        _onAssistantDied = OnAssistantDied;
    }

    protected override void Init(int wave, Defender defender)
    {
        StopRadius = defender.ScanRadius * 0.65f;
        _defenseFieldsLeft = DefenseFieldsCount;
        _assistantsStopArcPointNumbers.Clear();
        if (_fieldEffect is null || _fieldEffect.IsDestroyed)
        {
            _fieldEffect = Engine.Prefabs.Contains(DefensiveFieldEffectTemplatePath)
                ? Engine.Instantiate(DefensiveFieldEffectTemplatePath, Transform.Position, 0f, SceneObject)
                : Engine.CreateObject(DefensiveFieldName, SceneObject);
            _fieldEffect.Name = DefensiveFieldName;
        }

        // Needs the count and the effect set above: it takes one of the three raises, leaving 2,
        // and shows the effect.
        SwitchFieldOn();
        // Should Init run again while still subscribed, a second subscription would make each hit
        // call OnInjured twice.
        if (!_listening)
        {
            Injured += _onInjured;
            _listening = true;
        }
    }

    protected override bool AdditionalTakeDamageBlockCheck() => _defensiveFieldIsEnabled;

    protected override void AdditionalDieLogic()
    {
        base.AdditionalDieLogic();
        StopListening();
        SwitchFieldOff();
    }

    protected override void OnDestroy() => StopListening();

    public override void StartBossLogic(int waveNumber, EnemySpawner enemySpawner, EnemyController enemyController)
    {
        _waveNumber = waveNumber;
        _enemySpawner = enemySpawner;
        _enemyController = enemyController;
        // The first attempt comes at once; the repeats start 6 seconds later.
        CreateMoreAssistants();
        InvokeRepeating(CreateMoreAssistants, AssistantCreateInterval, AssistantCreateInterval);
    }

    /// <summary>The relative steps of one assistant: up to the arc, then clockwise (or mirrored) along it.</summary>
    public EnemySpawnConfig MakeAssistantsSpawnConfigs(ReadOnlySpan<Vector2> arcVectors)
    {
        bool mirror = Utilities.ProbabilityHappened(Engine.Random, 50f);
        // For a boss straight above the Defender, the first step ends a quarter unit outside the
        // scan radius: with a radius of 4 and a distance of 2.6 it is 4 - 2.6 + 0.25 = 1.65.
        var steps = new List<Vector2>
        {
            new(0f, Defender.ScanRadius - Vector2.Distance(Defender.GetPosition(), GetPosition()) + ArcPathScanRadiusOffset),
        };
        int stop = 0;
        int key = 0;
        // Draws a stop from 2 to 7 that was not used recently. The sign keeps the two sides apart,
        // so 3 and -3 do not block each other. If all 80 draws are taken, the last one stands and
        // a stop repeats.
        for (int attempt = 0; attempt < MaxStopPointCheckCount; attempt++)
        {
            stop = Engine.Random.Range(StopFromSegment, PathSegments);
            key = mirror ? -stop : stop;
            if (!_assistantsStopArcPointNumbers.Contains(key))
            {
                break;
            }
        }

        // Turns arc points into relative moves: a stop of 3 adds the moves 0 to 1, 1 to 2 and 2 to
        // 3. The highest stop, 7, reads the last of the eight points.
        for (int k = 0; k < stop; k++)
        {
            steps.Add(arcVectors[k + 1] - arcVectors[k]);
        }

        if (mirror)
        {
            // The arc is computed for one side; negating X gives the other, and the first step has
            // no X to change.
            for (int i = 0; i < steps.Count; i++)
            {
                steps[i] = new Vector2(-steps[i].X, steps[i].Y);
            }
        }

        EnemyType type = AssistantEnemyTypes[Engine.Random.Range(0, AssistantEnemyTypes.Length)];
        _assistantsStopArcPointNumbers.Enqueue(key);
        if (_assistantsStopArcPointNumbers.Count > RecentStopKeysCount)
        {
            _assistantsStopArcPointNumbers.Dequeue();
        }

        return new EnemySpawnConfig(type, GetPosition(), null, steps);
    }

    /// <summary>The bonus was picked up: the field drops until the next third of health.</summary>
    public void SwitchFieldOff()
    {
        // Leaves the count of raises alone, so OnInjured can bring the field back while any
        // remain. Death calls this too.
        _defensiveFieldIsEnabled = false;
        _fieldEffect?.SetActive(false);
    }

    private void SwitchFieldOn()
    {
        _defenseFieldsLeft--;
        _defensiveFieldIsEnabled = true;
        _fieldEffect?.SetActive(true);
    }

    private void OnInjured(Vector2 position, float damage, bool isCriticalShot, bool isAlive)
    {
        // One hit raises the field at most once. A hit from 70 to 20 percent uses the two-thirds
        // raise; once that field is dropped, the next hit the boss survives meets the one-third
        // limit and raises it again.
        if (IsAlive && _defenseFieldsLeft > 0 && RemainingPercentageHealth <= HealthPercentToActivateField)
        {
            SwitchFieldOn();
        }
    }

    private void CreateMoreAssistants()
    {
        // The subtraction leaves out the boss, which WaveGenerator hands to the controller before
        // starting its logic. With 4 live enemies in all a drone still comes; with 5 none does.
        if (CurrentSpeed > 0f || !IsAlive || _enemyController.LiveEnemyCount - 1 > AssistantsMaxCount - 1)
        {
            return;
        }

        float radius = Defender.ScanRadius + ArcPathScanRadiusOffset;
        for (int n = 0; n < PathSegments; n++)
        {
            // Eight points 22.5 degrees apart, from 0 to 157.5, relative to the Defender. They are
            // computed on each call, so the arc follows the current scan radius.
            _arcVectors[n] = PirateFleet.Rotate(new Vector2(0f, radius), -22.5f * n);
        }

        _configs.Clear();
        _configs.Add(MakeAssistantsSpawnConfigs(_arcVectors));
        List<Enemy> created = _enemySpawner.CreateEnemies(_waveNumber, Defender, _configs);
        foreach (Enemy assistant in created)
        {
            if (assistant is DroneTank)
            {
                assistant.Died += _onAssistantDied;
            }
        }

        _enemyController.AddNewEnemies(created);
    }

    private void OnAssistantDied(Vector2 deathPosition)
    {
        // The chance is tested last, so a random number is drawn only if the boss lives, its field
        // is up and no other bonus is out.
        if (!IsAlive || !_defensiveFieldIsEnabled || _currentBonusItem is not null
            || Utilities.ProbabilityHappened(Engine.Random, SkipSpaceHopliteBonus))
        {
            return;
        }

        PickableItem item = PickableItem.Init(Engine, deathPosition, BonusImagePath);
        _currentBonusItem = item;
        item.Picked += OnBonusPicked;
        Vector2 towards = deathPosition - Defender.GetPosition();
        // A drone that dies on top of the Defender gives a near-zero direction, and normalizing a
        // zero vector yields NaN; straight up is used instead.
        Vector2 unit = towards.LengthSquared() < 1e-10f ? Vector2.UnitY : Vector2.Normalize(towards);
        // The bonus ends 5 units from the Defender on the line through the death point, so one
        // released 2 units away drifts 3 units in 50 seconds.
        var end = new Vector3(Defender.GetPosition() + unit * BonusMoveDistance, 0f);
        Engine.Tweens.Move(item.Transform, end, BonusMoveTime).OnComplete(() => ExpireBonus(item));
    }

    private void OnBonusPicked()
    {
        _currentBonusItem = null;
        if (IsAlive)
        {
            SwitchFieldOff();
        }
    }

    private void ExpireBonus(PickableItem item)
    {
        // When the 50 seconds are up, this item may already have been picked and a newer bonus may
        // be current; that newer one must stay registered.
        if (_currentBonusItem == item)
        {
            _currentBonusItem = null;
        }

        if (!item.IsDestroyed)
        {
            item.DestroyObject();
        }
    }

    private void StopListening()
    {
        if (_listening)
        {
            Injured -= _onInjured;
            _listening = false;
        }
    }
}
