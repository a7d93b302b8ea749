using OrbitBastion.Engine.Core;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.History;

/// <summary>
/// Follows one battle from its start and adds it to the run history once it is won, lost or left, and
/// as left when the game is closed in the middle of it. A battle left before it began (at the screens
/// before it) is no run. A history that cannot be written loses the run with a warning; the battle goes
/// on regardless.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    private readonly GameEngine _engine;
    private readonly GameEpisode _episode;
    private readonly LocalStorage _storage;
    private readonly int _level;
    private readonly double _gameStart;
    private readonly double _realStart;
    private readonly Dictionary<string, int> _upgradesBought = [];
    private readonly List<(Upgrade Upgrade, Action<int> Handler)> _upgradeHandlers = [];
    private readonly Action<Statistics, bool> _onEnded;
    private readonly Action<Statistics> _onLeft;
    private readonly Action<Currency, long> _onAccountChanged;
    private readonly Action _onQuitting;
    private long _credits;
    private long _creditsEarned;
    private bool _recorded;

    /// <param name="credits">The battle's credit balance now: the starting credits count as earned.</param>
    public RunRecorder(GameEngine engine, GameEpisode episode, int level, long credits, IEnumerable<Upgrade> upgrades, LocalStorage storage)
    {
        _engine = engine;
        _episode = episode;
        _storage = storage;
        _level = episode.GameMod == GameMod.Levels ? level : 0;
        _gameStart = engine.Time.Game.Time;
        _realStart = engine.Time.Real.Time;
        _credits = credits;
        _creditsEarned = Math.Max(0, credits);
        foreach (Upgrade upgrade in upgrades)
        {
            Upgrade watched = upgrade;
            int before = upgrade.TemporaryLevel;
            void OnLevel(int level)
            {
                // The battle's levels are dropped to zero at its end; only a rise is a purchase.
                if (level > before)
                {
                    _upgradesBought[watched.Name] = _upgradesBought.GetValueOrDefault(watched.Name) + (level - before);
                }

                before = level;
            }

            upgrade.TemporaryLevelChanged += OnLevel;
            _upgradeHandlers.Add((upgrade, OnLevel));
        }

        _onEnded = (statistics, won) => Record(statistics, won ? RunEnding.Won : RunEnding.Lost);
        _onLeft = statistics => Record(statistics, RunEnding.Left);
        _onAccountChanged = OnAccountChanged;
        // A closed window ends no scene: the battle as it stands is the run, lost if the Defender has
        // already fallen and only the wait before the result was left.
        _onQuitting = () => Record(_episode.Statistics, _episode.Defender.IsAlive ? RunEnding.Left : RunEnding.Lost);
        GameEpisode.GameEpisodeEnded += _onEnded;
        GameEpisode.ExitedFromGameEpisode += _onLeft;
        Bank.AccountChanged += _onAccountChanged;
        engine.Application.Quitting += _onQuitting;
    }

    /// <summary>The run as written, once the battle is over.</summary>
    public RunRecord? Recorded { get; private set; }

    /// <summary>Whether the battle has begun: it waits for the player on the screens before it.</summary>
    public Func<bool> HasBegun { get; init; } = static () => true;

    /// <summary>The clock the run's date is read from.</summary>
    public Func<DateTime> UtcNow { get; init; } = static () => DateTime.UtcNow;

    public void Dispose()
    {
        GameEpisode.GameEpisodeEnded -= _onEnded;
        GameEpisode.ExitedFromGameEpisode -= _onLeft;
        Bank.AccountChanged -= _onAccountChanged;
        _engine.Application.Quitting -= _onQuitting;
        foreach ((Upgrade upgrade, Action<int> handler) in _upgradeHandlers)
        {
            upgrade.TemporaryLevelChanged -= handler;
        }

        _upgradeHandlers.Clear();
    }

    private void OnAccountChanged(Currency currency, long balance)
    {
        if (currency != Currency.Credits || _recorded)
        {
            return;
        }

        if (balance > _credits)
        {
            _creditsEarned += balance - _credits;
        }

        _credits = balance;
    }

    private void Record(Statistics statistics, RunEnding ending)
    {
        if (_recorded || !HasBegun())
        {
            return;
        }

        _recorded = true;
        var abilities = new Dictionary<string, int>();
        foreach (Abilities.Ability ability in _episode.ActiveAbilities.Where(a => a.FiredCount > 0))
        {
            abilities[ability.Type.ToString()] = abilities.GetValueOrDefault(ability.Type.ToString()) + ability.FiredCount;
        }

        var run = new RunRecord
        {
            EndedAt = UtcNow(),
            Mode = _episode.GameMod,
            Level = _level,
            Waves = statistics.MaxWave,
            Kills = statistics.EnemiesDestroyed,
            Credits = _creditsEarned,
            Palladium = statistics.PalladiumReceived,
            GameSeconds = Math.Max(0, _engine.Time.Game.Time - _gameStart),
            RealSeconds = Math.Max(0, _engine.Time.Real.Time - _realStart),
            Abilities = abilities,
            Upgrades = new Dictionary<string, int>(_upgradesBought),
            Ending = ending,
        };
        try
        {
            Recorded = run with { Id = _storage.SaveRun(run) };
        }
        catch (Exception exception) when (exception is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"The run could not be added to the history: {exception.GetType().Name}: {exception.Message}");
        }
    }
}
