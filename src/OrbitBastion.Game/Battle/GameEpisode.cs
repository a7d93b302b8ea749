using System.Collections;
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// One battle: the Defender, the enemies, the spawner and the wave clock, the pools and the statistics.
/// It pays the starting credits, the wave income and the kill rewards, keeps the game speed, and ends the
/// battle once, by the Defender's death or, in the level mode, when the last wave is cleared.
/// </summary>
public sealed class GameEpisode
{
    public const float DefaultGameSpeed = 2f;
    public const float MinGameSpeed = 0f;
    public const float MaxGameSpeed = 2f;
    public const float GameSpeedChangeStep = 0.5f;
    public const float PauseGameSpeed = 0f;
    public const float LevelCompletedWaitSeconds = 3f;
    public const float GameOverWaitSeconds = 3f;
    public const long InitialNumberOfCredits = 40;
    public const string LastGameSpeedPrefsKey = "LastGameSpeed";
    public const string BulletTemplatePath = "GameScene/Prefabs/Bullet";
    public const int MaxPoolSize = 1000;

    private readonly GameEngine _engine;
    private readonly IBattleProfile _profile;
    private readonly Statistics _episodeStatistics = new();
    private readonly EnemyController _enemyController;
    private readonly SimpleObjectPool<Bullet> _bulletObjectPool;
    private readonly SimpleObjectPool<RewardGraphicElement> _rewardObjectPool;
    private readonly bool _isLevelWithBoss;
    private readonly Action<Reward, Vector2> _rewardPlayerForEnemyDestroying;
    private readonly Action<int> _checkLevelComplete;
    private float _gameSpeed;
    private bool _ending;
    private bool _levelCompleteWaitStarted;
    private bool _destroyed;
    private bool _defenderDead;

    public GameEpisode(GameEngine engine, IBattleProfile profile, GameMod gameMod, IReadOnlyDictionary<EnemyType, EnemyConfig> enemyConfigs, LevelConfig levelConfig, OptionData? levelModOptions)
    {
        _engine = engine;
        _profile = profile;
        GameMod = gameMod;
        LevelConfig = levelConfig;
        _bulletObjectPool = new SimpleObjectPool<Bullet>(
            () => engine.Instantiate(BulletTemplatePath, Vector3.Zero).GetComponent<Bullet>() ?? throw new InvalidOperationException($"'{BulletTemplatePath}' has no shot."),
            MaxPoolSize);
        GameSpeed = ReadLastGameSpeed(engine);
        DamageGraphicElementController.Init(engine);
        _enemyController = new EnemyController();
        Defender = Defender.Init(engine, _enemyController, _bulletObjectPool, profile.CurrentSkin, profile.Loadout);
        Defender.Died += GameOver;
        EnemySpawner = new EnemySpawner(engine, _bulletObjectPool, levelConfig, enemyConfigs, levelModOptions);
        WaveGenerator = new WaveGenerator(EnemySpawner, _enemyController, Defender, _episodeStatistics, levelConfig, profile);
        _rewardPlayerForEnemyDestroying = RewardPlayerForEnemyDestroying;
        _checkLevelComplete = CheckLevelComplete;
        Enemy.KilledByPlayer += _rewardPlayerForEnemyDestroying;
        WaveGenerator.WaitingTimeStarted += OnWaitingTimeStarted;
        Analytics.AttachWaveChangeListener(WaveGenerator);
        profile.EarnPrice(new Price(Currency.Credits, InitialNumberOfCredits));
        _rewardObjectPool = new SimpleObjectPool<RewardGraphicElement>(
            () => engine.Instantiate(RewardGraphicElement.TemplatePath, Vector3.Zero).GetComponent<RewardGraphicElement>()
                ?? throw new InvalidOperationException($"'{RewardGraphicElement.TemplatePath}' has no reward text."),
            MaxPoolSize);
        DeathEffect.Init(engine);
        WaveGenerator.WaveNumberChanged += OnWaveNumberChanged;
        WaveGenerator.TargetWaveReached += OnTargetWaveReached;
        _isLevelWithBoss = gameMod == GameMod.Levels && levelConfig.BossLevelsCount > 0;
    }

    public static event Action<float>? GameSpeedChanged;

    public static event Action<Statistics, bool>? GameEpisodeEnded;

    public static event Action<Statistics>? ExitedFromGameEpisode;

    public static event Action<int>? WaveNumberChanged;

    public static event Action? Destroyed;

    public GameMod GameMod { get; }

    internal static void RaiseGameEpisodeEnded(Statistics statistics, bool levelCompleted) => GameEpisodeEnded?.Invoke(statistics, levelCompleted);

    internal static void RaiseExitedFromGameEpisode(Statistics statistics) => ExitedFromGameEpisode?.Invoke(statistics);

    internal static void RaiseWaveNumberChanged(int waveNumber) => WaveNumberChanged?.Invoke(waveNumber);

    internal static void RaiseDestroyed() => Destroyed?.Invoke();

    /// <summary>Drops every subscriber of the static events; each test starts a fresh game.</summary>
    internal static void ClearSubscribers()
    {
        GameSpeedChanged = null;
        GameEpisodeEnded = null;
        ExitedFromGameEpisode = null;
        WaveNumberChanged = null;
        Destroyed = null;
    }

    public LevelConfig LevelConfig { get; }

    public Statistics Statistics => _episodeStatistics;

    public Defender Defender { get; }

    public EnemyController EnemyController => _enemyController;

    public EnemySpawner EnemySpawner { get; }

    public WaveGenerator WaveGenerator { get; }

    public bool IsGameEpisodeEnd { get; private set; }

    public long PalladiumReceived => _episodeStatistics.PalladiumReceived;

    /// <summary>The battle's abilities, one per slot, once the ability bar is ready.</summary>
    public List<Ability> ActiveAbilities { get; private set; } = [];

    /// <summary>
    /// Offers the memory-block reward of a won boss level; calls its argument when the player takes it.
    /// Without a dialog the block is paid at once.
    /// </summary>
    public Action<Price, Action>? ShowRewardDialog { get; set; }

    /// <summary>Queues the run for the game server's telemetry when the battle ends.</summary>
    public Action<Statistics>? ReportRun { get; set; }

    /// <summary>Removes the space backdrop when the battle ends.</summary>
    public Action? DestroyBackground { get; set; }

    public float GameSpeed
    {
        get => _gameSpeed;
        private set
        {
            _gameSpeed = value;
            _engine.Time.TimeScale = value;
            GameSpeedChanged?.Invoke(value);
            _engine.Preferences.SetFloat(LastGameSpeedPrefsKey, value == PauseGameSpeed ? DefaultGameSpeed : value);
            _engine.Preferences.Save();
        }
    }

    /// <summary>
    /// The speed the last battle ended on, snapped to a speed the buttons can reach: a battle never starts
    /// paused, and never at a speed the frame loop cannot step.
    /// </summary>
    public static float ReadLastGameSpeed(GameEngine engine) => ReadLastGameSpeed(engine.Preferences, engine.Log);

    public static float ReadLastGameSpeed(PreferenceStore preferences, Log log)
    {
        if (!preferences.HasKey(LastGameSpeedPrefsKey))
        {
            return DefaultGameSpeed;
        }

        float stored = preferences.GetFloat(LastGameSpeedPrefsKey, float.NaN);
        if (!float.IsFinite(stored))
        {
            log.Warning($"{LastGameSpeedPrefsKey} is no number, the battle starts at {DefaultGameSpeed}");
            return DefaultGameSpeed;
        }

        float snapped = MathF.Round(Math.Clamp(stored, GameSpeedChangeStep, MaxGameSpeed) / GameSpeedChangeStep) * GameSpeedChangeStep;
        if (snapped != stored)
        {
            log.Warning($"{LastGameSpeedPrefsKey} {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)} is no game speed, the battle starts at {snapped.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }

        return snapped;
    }

    public void IncreaseGameSpeed()
    {
        if (_gameSpeed < MaxGameSpeed)
        {
            GameSpeed = _gameSpeed + GameSpeedChangeStep;
        }
    }

    public void DecreaseGameSpeed()
    {
        if (_gameSpeed > MinGameSpeed)
        {
            GameSpeed = _gameSpeed - GameSpeedChangeStep;
        }
    }

    /// <summary>Sets the speed directly (pause and back); it stays a step between the lowest and highest speed.</summary>
    public void SetGameSpeed(float speed)
    {
        float stepped = MathF.Round(speed / GameSpeedChangeStep) * GameSpeedChangeStep;
        GameSpeed = Math.Clamp(stepped, MinGameSpeed, MaxGameSpeed);
    }

    /// <summary>True while a screen holds the battle (the ability screens before it, the tutorial, the card shop).</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Freezes the battle without changing its speed setting.</summary>
    public void Pause()
    {
        IsHeld = true;
        _engine.Time.TimeScale = PauseGameSpeed;
    }

    /// <summary>Runs the battle at its speed setting again.</summary>
    public void Resume()
    {
        IsHeld = false;
        _engine.Time.TimeScale = _gameSpeed;
    }

    /// <summary>
    /// Makes the battle's ability objects from the player's slots; while an aimed one waits for its target
    /// the battle slows down.
    /// </summary>
    public void InitActiveAbilities()
    {
        ActiveAbilities = [];
        foreach (AbilityType type in _profile.AbilitySlots)
        {
            Ability ability = AbilityFactory.Create(type, Defender, _profile.AbilitySetups[type]);
            ActiveAbilities.Add(ability);
            if (ability is TargetedAbility targeted)
            {
                targeted.WaitingToClick += OnAbilityWaitingToClick;
                targeted.Activated += Resume;
            }
        }

        AbilityTargetInput.WaitingToClickCanceled -= Resume;
        AbilityTargetInput.WaitingToClickCanceled += Resume;
    }

    /// <summary>The scene is being left: drop the battle's subscriptions and let the economy clean up.</summary>
    public void DestroyObject()
    {
        if (_destroyed)
        {
            return;
        }

        _destroyed = true;
        Enemy.KilledByPlayer -= _rewardPlayerForEnemyDestroying;
        WaveGenerator.WaitingTimeStarted -= OnWaitingTimeStarted;
        Analytics.DetachWaveChangeListener(WaveGenerator);
        Destroyed?.Invoke();
        if (!IsGameEpisodeEnd)
        {
            ExitedFromGameEpisode?.Invoke(_episodeStatistics);
        }

        _enemyController.LiveEnemyCountChanged -= _checkLevelComplete;
        AbilityTargetInput.WaitingToClickCanceled -= Resume;
        foreach (Ability ability in ActiveAbilities)
        {
            (ability as TargetedAbility)?.StopWaitingForTarget();
        }
    }

    private void OnAbilityWaitingToClick() => _engine.Time.TimeScale = Ability.WaitActivationGameSpeed;

    private void RewardPlayerForEnemyDestroying(Reward reward, Vector2 position)
    {
        // The result panel has shown what this battle paid; a late kill behind it pays nothing more.
        if (IsGameEpisodeEnd)
        {
            return;
        }

        _episodeStatistics.EnemiesDestroyed++;
        Reward paid = _profile.EarnReward(reward);
        paid.ShowRewardMessage(position, _rewardObjectPool);
        _episodeStatistics.PalladiumReceived += paid.Palladium.Value;
    }

    private void OnWaitingTimeStarted()
    {
        if (_ending || _defenderDead)
        {
            return;
        }

        long credits = (long)Defender.Loadout.Get(LoadoutValue.CollectingCreditsAfterWave);
        long palladium = (long)Defender.Loadout.Get(LoadoutValue.CollectingPalladiumAfterWave);
        _profile.EarnPrice(new Price(Currency.Credits, credits));
        _profile.EarnPrice(new Price(Currency.Palladium, palladium));
        _episodeStatistics.PalladiumReceived += palladium;
    }

    private void OnWaveNumberChanged(int waveNumber) => WaveNumberChanged?.Invoke(waveNumber);

    private void OnTargetWaveReached() => _enemyController.LiveEnemyCountChanged += _checkLevelComplete;

    private void CheckLevelComplete(int count)
    {
        if (count > 0 || _levelCompleteWaitStarted)
        {
            return;
        }

        _levelCompleteWaitStarted = true;
        _engine.Routines.Start(LevelCompleted());
    }

    private IEnumerator LevelCompleted()
    {
        yield return new WaitForRealSeconds(LevelCompletedWaitSeconds);
        if (_destroyed || _ending)
        {
            yield break;
        }

        if (_isLevelWithBoss && _profile.CurrentLevelIsTarget)
        {
            var block = new Price(Currency.AIMemoryBlock, 1);
            if (ShowRewardDialog is { } dialog)
            {
                _engine.Time.TimeScale = PauseGameSpeed;
                dialog(block, () =>
                {
                    _engine.Time.TimeScale = _gameSpeed;
                    _profile.EarnPrice(block);
                    GameEpisodeEnd(true);
                });
                yield break;
            }

            _profile.EarnPrice(block);
        }

        GameEpisodeEnd(true);
    }

    private void GameOver()
    {
        Defender.Died -= GameOver;
        // The battle is decided: no wave, income or boss may start behind the end.
        _defenderDead = true;
        WaveGenerator.Stop();
        _engine.Routines.Start(GameOverAfterWait());
    }

    private IEnumerator GameOverAfterWait()
    {
        yield return new WaitForRealSeconds(GameOverWaitSeconds);
        if (!_destroyed)
        {
            GameEpisodeEnd(false);
        }
    }

    private void GameEpisodeEnd(bool levelCompleted)
    {
        if (_ending)
        {
            return;
        }

        _ending = true;
        WaveGenerator.Stop();
        DestroyBackground?.Invoke();
        _engine.Time.TimeScale = 1f;
        GameEpisodeEnded?.Invoke(_episodeStatistics, levelCompleted);
        if (levelCompleted)
        {
            _profile.IncrementCompletedLevelsCountIfPossible();
        }

        Analytics.TrackGameFinish();
        ReportRun?.Invoke(_episodeStatistics);
        _engine.Log.Info($"game_finish wave {_episodeStatistics.MaxWave}, kills {_episodeStatistics.EnemiesDestroyed}, won {levelCompleted}");
        IsGameEpisodeEnd = true;
    }
}
