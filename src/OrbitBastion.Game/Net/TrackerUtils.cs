using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Net;

/// <summary>The run report of a battle, in the form of the mode being played.</summary>
public static class TrackerUtils
{
    /// <summary>Queues a level run in the level mode, an endless run otherwise, from the battle's own statistics.</summary>
    public static void TrackRun(Statistics statistics)
    {
        if (App.GameMod == GameMod.Levels)
        {
            LevelRunEvent.Track(statistics);
        }
        else
        {
            GameRunEvent.Track(statistics);
        }
    }
}
