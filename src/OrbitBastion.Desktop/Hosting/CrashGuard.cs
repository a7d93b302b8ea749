using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// The last line of the window: a failure nothing else caught reaches the log whole, and the player's
/// progress is saved before the process ends. Work nobody waited for that failed is logged too.
/// </summary>
internal sealed class CrashGuard(Log log, ApplicationState application) : IDisposable
{
    public const string UnhandledLog = "The game stopped on a failure nothing caught";
    public const string UnobservedLog = "Background work failed and nobody was waiting for it";
    public const string SaveFailedLog = "Saving the progress on the way out failed";

    public CrashGuard Install()
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
        return this;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
    }

    /// <summary>Logs <paramref name="failure"/> whole, then saves as quitting does.</summary>
    public void Report(Exception failure)
    {
        log.Error(UnhandledLog, failure);
        try
        {
            application.NotifyQuitting();
        }
        catch (Exception saveFailure)
        {
            // The process is ending on the first failure; a second one is logged, not thrown over it.
            log.Error(SaveFailedLog, saveFailure);
        }
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception failure)
        {
            Report(failure);
        }
        else
        {
            log.Error($"{UnhandledLog}: {e.ExceptionObject}");
            application.NotifyQuitting();
        }
    }

    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        log.Error(UnobservedLog, e.Exception);
        e.SetObserved();
    }
}
