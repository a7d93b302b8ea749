/*
 * Checks that an exception reported to CrashGuard is logged with its stack and that the player's
 * progress survives. The test earns currency in one headless game, reports a failure and closes
 * that game, then launches a second on the same data folder and compares the balance. Launch
 * starts both games, and Thrown supplies the exception.
 */
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.TestKit;

namespace OrbitBastion.Desktop.Tests;

/// <summary>
/// App.Player is process-wide, so these tests must not overlap others that start the game.
/// </summary>
[Collection(GameStaticsUsers.Name)]
public sealed class CrashGuardTests : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_failure_nothing_caught_is_logged_whole_and_the_progress_is_saved_on_the_way_out()
    {
        long palladium;
        using (HeadlessHost first = Launch())
        {
            first.ExpectError(CrashGuard.UnhandledLog);
            App.Player.EarnPrice(new Price(Currency.Palladium, 4_321));
            // The whole balance is kept rather than the 4,321 earned, so anything the player
            // already had is counted.
            palladium = App.Player.GetCurrencyCount(Currency.Palladium);

            // Declared after the host, so it is disposed before the engine it refers to.
            using var guard = new CrashGuard(first.Engine.Log, first.Engine.Application);
            guard.Report(Thrown(new InvalidOperationException("the frame broke")));

            // Single also fails if the report was logged twice.
            LogEntry line = Assert.Single(first.LogCapture.Lines, e => e.Message == CrashGuard.UnhandledLog);
            Assert.Equal(LogLevel.Error, line.Level);
            InvalidOperationException logged = Assert.IsType<InvalidOperationException>(line.Exception);
            Assert.Equal("the frame broke", logged.Message);
            Assert.Contains(nameof(Thrown), logged.StackTrace, StringComparison.Ordinal);
        }

        using HeadlessHost second = Launch();
        // App.Player now belongs to the second game, which can know the balance only from the data
        // folder.
        Assert.Equal(palladium, App.Player.GetCurrencyCount(Currency.Palladium));
    }

    /// <summary>
    /// Runs after the test's hosts are disposed, so no game is still using the folder when it is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    // A real throw, so that the exception carries the stack a crash would.
    private static InvalidOperationException Thrown(InvalidOperationException exception)
    {
        // An exception that was only constructed has no stack trace; throwing it here puts this
        // method's name into it.
        try
        {
            throw exception;
        }
        catch (InvalidOperationException caught)
        {
            return caught;
        }
    }

    /// <summary>
    /// Returns only once the progress is loaded, so callers can use App.Player straight away.
    /// </summary>
    private HeadlessHost Launch()
    {
        var host = new HeadlessHost(dataFolder: _dataFolder);
        host.LaunchGame();
        // The sign-in that fails for want of a server is answered off the game's thread.
        host.UntilOffThread(() => App.IsLoaded, "progress loaded");
        return host;
    }
}
