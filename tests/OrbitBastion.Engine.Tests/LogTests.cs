/*
 * Checks that failures end up in the log and that a test run notices them. A message and its
 * exception go through Log to the sinks added to it, and the tests read them back from disk or
 * from the in-memory capture. A faulted task handed to Observe becomes an error line, and the
 * headless host turns an unexpected error line into an exception when it is disposed.
 */
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Engine.Tests;

public class LogTests
{
    [Fact]
    public void A_failure_reaches_the_log_file_whole_and_the_capture_keeps_the_line_apart_from_it()
    {
        string path = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"), "game.log");
        var log = new Log();
        var capture = new MemoryLogSink();
        // The file is read only after this block has disposed the sink, so the text is complete
        // and the file is closed.
        using (var file = new FileLogSink(path))
        {
            log.AddSink(file);
            log.AddSink(capture);
            log.Warning("Sound 'Audio/Beep' cannot be read: cut short", Thrown());
        }

        string written = File.ReadAllText(path);
        Assert.Contains("[warn] Sound 'Audio/Beep' cannot be read: cut short", written, StringComparison.Ordinal);
        Assert.Contains("System.IO.InvalidDataException: cut short", written, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), written, StringComparison.Ordinal);
        Assert.True(capture.Contains("Sound 'Audio/Beep' cannot be read: cut short", LogLevel.Warning));
        Assert.IsType<InvalidDataException>(capture.Lines.Single().Exception);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public async Task Work_nobody_waits_for_still_logs_its_failure()
    {
        var log = new Log();
        var capture = new MemoryLogSink();
        log.AddSink(capture);
        var sync = new TaskCompletionSource();

        log.Observe(sync.Task, "Progress sync");
        log.Observe(Task.CompletedTask, "Nothing");
        sync.SetException(new TimeoutException("no answer"));
        // Gives a continuation queued by the exception a chance to run before the capture is read.
        await Task.Yield();

        LogEntry line = Assert.Single(capture.Lines);
        Assert.Equal((LogLevel.Error, "Progress sync failed"), (line.Level, line.Message));
        Assert.IsType<TimeoutException>(line.Exception);
    }

    [Fact]
    public void The_headless_host_fails_a_test_on_an_error_line_it_did_not_expect()
    {
        var host = TestEngine.Create();
        host.Engine.Log.Error("Routine failed", new InvalidOperationException("boom"));
        // Disposal is the step under test, so this host has no using: its exception would
        // otherwise leave the test.
        var failure = Assert.Throws<UnexpectedErrorLogException>(host.Dispose);
        Assert.Contains("boom", failure.Message, StringComparison.Ordinal);

        using var expecting = TestEngine.Create();
        expecting.ExpectError("Routine failed");
        expecting.Engine.Log.Error("Routine failed", new InvalidOperationException("boom"));
        expecting.Engine.Log.Warning("a warning never fails a test");
        Assert.Empty(expecting.UnexpectedErrors());
    }

    /// <summary>
    /// Throws and catches because an exception that was only constructed has no stack trace, and
    /// the test looks for this method's name in the written one.
    /// </summary>
    private static InvalidDataException Thrown()
    {
        try
        {
            throw new InvalidDataException("cut short");
        }
        catch (InvalidDataException caught)
        {
            return caught;
        }
    }
}
