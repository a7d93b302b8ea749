/*
 * Drives a battle's waves with one coroutine that runs on the Defender. StartTimer launches Timer,
 * which calls StartWave at once, then adds up game time each frame, switches to the pause after 25
 * seconds and calls StartWave again at 30. StartWave numbers the wave, creates its enemies and
 * hands them to the EnemyController, or pays for them and moves on to the next wave. It returns
 * false when no timed wave should follow, which ends the coroutine; Stop ends it from outside.
 */
using System.Collections;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// Keeps the 30-second wave rhythm (25 s of arrivals, 5 s of pause), numbers the waves, brings the last
/// wave and the boss, and lets the hyper-jump card skip a wave for three quarters of its rewards.
/// </summary>
public sealed class WaveGenerator : IWaveNumberSource
{
    public const float WaveGenerationDuration = 25f;
    public const float WaveWaitingDuration = 5f;
    public const float WaveTotalDuration = 30f;
    public const float SkippedWaveRewardFactor = 0.75f;

    private readonly EnemySpawner _enemySpawner;
    private readonly EnemyController _enemyController;
    private readonly Defender _defender;
    private readonly Statistics _episodeStatistics;
    private readonly IBattleProfile _profile;
    private readonly int _targetMaxLevel;
    private readonly int _lastWaveBeforeBoss;
    private readonly BossLevel? _bossLevel;
    private WaveGeneratorState _currentState = WaveGeneratorState.Generation;
    private bool _stopped;

    public WaveGenerator(EnemySpawner enemySpawner, EnemyController enemyController, Defender defender, Statistics episodeStatistics, LevelConfig levelConfig, IBattleProfile profile)
    {
        _enemySpawner = enemySpawner;
        _enemyController = enemyController;
        _defender = defender;
        _episodeStatistics = episodeStatistics;
        _profile = profile;
        // A total of 0 means there is no last wave: the target checks in StartWave apply only
        // above 0.
        _targetMaxLevel = levelConfig.TotalWaveCount;
        _lastWaveBeforeBoss = levelConfig.Waves;
        // Just the first boss level is used; with null, the target wave is an ordinary one.
        _bossLevel = levelConfig.BossLevelsCount > 0 ? levelConfig.BossLevels![0] : null;
    }

    public event Action<int>? WaveNumberChanged;

    public event Action? TargetWaveReached;

    public event Action? WaveBeforeBossReached;

    public event Action<Boss>? BossWaveStarted;

    public event Action<WaveGeneratorState>? OnStateChanged;

    public event Action<float>? OnStatePercentChanged;

    public event Action? WaitingTimeStarted;

    public int WaveNumber { get; private set; }

    public WaveGeneratorState CurrentState => _currentState;

    /// <summary>Seconds into the current wave.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True while the wave loop runs.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Starts the wave loop of the battle; it runs on game time.</summary>
    public void StartTimer() => _defender.StartRoutine(Timer());

    /// <summary>Ends the wave loop for good: a decided battle brings no more waves, income or bosses.</summary>
    public void Stop()
    {
        // The coroutine is not cancelled here; it reads this flag when it next resumes and leaves
        // before adding time or starting a wave.
        _stopped = true;
        IsRunning = false;
    }

    private IEnumerator Timer()
    {
        if (_stopped)
        {
            yield break;
        }

        IsRunning = true;
        if (!StartWave())
        {
            IsRunning = false;
            yield break;
        }

        Elapsed = 0f;
        while (true)
        {
            yield return null;
            if (_stopped)
            {
                yield break;
            }

            Elapsed += _defender.Engine.Time.Game.DeltaTime;
            if (Elapsed > WaveGenerationDuration && _currentState != WaveGeneratorState.Waiting)
            {
                // Handlers get the new state as the argument, while CurrentState still returns the
                // old one until they are done.
                OnStateChanged?.Invoke(WaveGeneratorState.Waiting);
                _currentState = WaveGeneratorState.Waiting;
                Analytics.TrackWaveFinish(WaveNumber);
                WaitingTimeStarted?.Invoke();
            }

            // Not an else branch: after one long frame that passes both limits, the pause is still
            // announced before the next wave starts.
            if (Elapsed >= WaveTotalDuration)
            {
                if (!StartWave())
                {
                    IsRunning = false;
                    yield break;
                }

                // Time beyond the 30 seconds is dropped, not carried into the new wave.
                Elapsed = 0f;
            }

            // Percent of the current phase, not of the whole wave: 10 seconds give 40, and 26.5
            // seconds give 1.5 / 5, or 30.
            OnStatePercentChanged?.Invoke(_currentState == WaveGeneratorState.Generation
                ? Elapsed / WaveGenerationDuration * 100f
                : (Elapsed - WaveGenerationDuration) / WaveWaitingDuration * 100f);
        }
    }

    private bool StartWave()
    {
        // Repeats only when hyper-jump skips a wave, so several waves can pass in one call.
        while (true)
        {
            if (_currentState != WaveGeneratorState.Generation)
            {
                OnStateChanged?.Invoke(WaveGeneratorState.Generation);
            }

            _currentState = WaveGeneratorState.Generation;
            WaveNumber++;
            if (_bossLevel is not null && WaveNumber == _lastWaveBeforeBoss)
            {
                WaveBeforeBossReached?.Invoke();
            }

            // Met one call after an ordinary last wave. With a target of 10, WaveNumber becomes 11
            // here, but MaxWave stays 10 and the 11 is not announced.
            if (_targetMaxLevel > 0 && WaveNumber > _targetMaxLevel)
            {
                return false;
            }

            _episodeStatistics.MaxWave = WaveNumber;
            Analytics.TrackWaveStart(WaveNumber);
            WaveNumberChanged?.Invoke(WaveNumber);
            bool lastWave = false;
            if (_targetMaxLevel > 0 && WaveNumber == _targetMaxLevel)
            {
                TargetWaveReached?.Invoke();
                if (_bossLevel is not null)
                {
                    StartBossWave(_bossLevel);
                    // The boss fight is not timed: false ends the loop, so neither a pause nor
                    // another wave follows.
                    return false;
                }

                lastWave = true;
            }

            List<Enemy> enemies = _enemySpawner.CreateEnemies(WaveNumber, _defender);
            float hyperJump = _defender.Loadout.Get(LoadoutValue.HyperJump);
            // The last wave cannot be skipped, and no random number is drawn for it.
            if (lastWave || !Utilities.ProbabilityHappened(_defender.Engine.Random, hyperJump))
            {
                _enemyController.AddNewEnemies(enemies);
                return true;
            }

            long credits = 0;
            long palladium = 0;
            // The enemies had to be created for their rewards to be known. A skipped wave is not
            // handed to the controller, so each enemy is ended here once its reward is read.
            foreach (Enemy enemy in enemies)
            {
                credits += enemy.Reward.Credits.Value;
                palladium += enemy.Reward.Palladium.Value;
                enemy.Die(true);
            }

            // The factor applies to the sums and the fraction is cut off: 101 credits give 75.75
            // and pay 75.
            _profile.EarnReward(new Reward((long)(credits * SkippedWaveRewardFactor), (long)(palladium * SkippedWaveRewardFactor)));
        }
    }

    private void StartBossWave(BossLevel bossLevel)
    {
        // Percentages become factors, so a health of 250 percent gives 2.5. The boss itself pays
        // nothing.
        var bossConfig = new EnemyConfig
        {
            Type = (EnemyType)bossLevel.Type,
            Health = bossLevel.HealthPercent / 100f,
            Damage = bossLevel.DamagePercent / 100f,
            ReloadTime = bossLevel.ReloadTime,
            Credits = 0,
            Palladium = 0,
        };
        List<Enemy> created = _enemySpawner.CreateEnemies(WaveNumber, _defender, [new EnemySpawnConfig(bossConfig.Type, null, bossConfig, null)]);
        // The boss joins the controller before its logic starts, because that logic may ask for
        // the live enemy count at once, as SpaceHoplite does.
        _enemyController.AddNewEnemies(created);
        var boss = (Boss)created[0];
        boss.StartBossLogic(WaveNumber, _enemySpawner, _enemyController);
        BossWaveStarted?.Invoke(boss);
    }
}
