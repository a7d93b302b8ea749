using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>Where a closed pause window sends the game's speed: the battle's chosen speed, or 1 in the menu.</summary>
public static class GameTimeScale
{
    /// <summary>Stops the game clock while a window is open.</summary>
    public static void Pause() => App.Engine.Time.TimeScale = 0f;

    /// <summary>
    /// Back to the battle's speed when there is a battle, else to 1. A battle that a screen holds (the
    /// ability screens before it) stays held: the window closed over that screen, not over the battle.
    /// </summary>
    public static void Restore(GameEpisode? episode) =>
        App.Engine.Time.TimeScale = episode is null ? 1f : episode.IsHeld ? GameEpisode.PauseGameSpeed : episode.GameSpeed;

    /// <summary>Leaves a battle for the menu, reporting the run so far and the exit.</summary>
    public static void ExitToMenu()
    {
        if (App.IsGameScene && App.State.GameEpisode is { } episode)
        {
            TrackerUtils.TrackRun(episode.Statistics);
        }

        AnalyticsEvents.Analytics.TrackGameExitToMenu();
        GameController.ExitToMenu();
    }
}
