using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// One battle from scene start to end. Its static events are shared by all battles of the run: the
/// profile, the bank, the upgrades and the tutorial follow battles through them without references.
/// </summary>
public class GameEpisode
{
    /// <summary>The battle has ended: its statistics and whether the level was won.</summary>
    public static event Action<Statistics, bool>? GameEpisodeEnded;

    /// <summary>The player left a battle that had not ended; its statistics still count.</summary>
    public static event Action<Statistics>? ExitedFromGameEpisode;

    /// <summary>A new wave has started.</summary>
    public static event Action<int>? WaveNumberChanged;

    /// <summary>The battle episode is being torn down: credits and temporary upgrade levels go.</summary>
    public static event Action? Destroyed;

    internal static void RaiseGameEpisodeEnded(Statistics statistics, bool levelCompleted) => GameEpisodeEnded?.Invoke(statistics, levelCompleted);

    internal static void RaiseExitedFromGameEpisode(Statistics statistics) => ExitedFromGameEpisode?.Invoke(statistics);

    internal static void RaiseWaveNumberChanged(int waveNumber) => WaveNumberChanged?.Invoke(waveNumber);

    internal static void RaiseDestroyed() => Destroyed?.Invoke();

    /// <summary>Drops every subscriber; each test starts a fresh game.</summary>
    internal static void ClearSubscribers()
    {
        GameEpisodeEnded = null;
        ExitedFromGameEpisode = null;
        WaveNumberChanged = null;
        Destroyed = null;
    }
}
