using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Game.Core;

/// <summary>Work the game starts and does not wait for still has its failure written to the log.</summary>
public static class TaskObserver
{
    public static void Observe(Task task, Log log, string what)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        task.ContinueWith(
            t => log.Error($"{what} failed: {t.Exception!.GetBaseException()}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
