using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Game.Core;

/// <summary>Work the game starts and does not wait for still has its failure written to the log, whole.</summary>
public static class TaskObserver
{
    public static void Observe(Task task, Log log, string what) => log.Observe(task, what);
}
