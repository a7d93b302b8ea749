using System.Diagnostics;
using OrbitBastion.Desktop.Hosting;

namespace OrbitBastion.Desktop.Tests;

/// <summary>The game's executable in a window on the virtual desktop, with a data folder that outlives it.</summary>
internal sealed class WindowedGame : IDisposable
{
    private readonly VirtualDesktop _desktop;
    private readonly Process _process;
    private readonly string _log;

    public WindowedGame(VirtualDesktop desktop, string data, params string[] args)
    {
        _desktop = desktop;
        _log = Path.Combine(data, DesktopGame.LogFileName);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        start.AddGame(["--data-dir", data, .. args]);
        start.Environment["DISPLAY"] = desktop.Display;
        _process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        _ = _process.StandardOutput.ReadToEndAsync();
        Task<string> errors = _process.StandardError.ReadToEndAsync();
        try
        {
            VirtualDesktop.Until(() => _process.HasExited || desktop.Tool("xdotool", "search", "--onlyvisible", "--name", "^" + DesktopGame.WindowTitle + "$").Trim().Length > 0, "the game's window", VirtualDesktop.StartPatience);
            if (_process.HasExited)
            {
                Assert.Fail($"The game ended with {_process.ExitCode} before its window showed: {errors.Result}");
            }

            Window = desktop.Tool("xdotool", "search", "--onlyvisible", "--name", "^" + DesktopGame.WindowTitle + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            UntilLogged("First frame drawn", 1, VirtualDesktop.StartPatience);
        }
        catch
        {
            // A game that never came up must not outlive its test.
            Dispose();
            throw;
        }
    }

    public string Window { get; }

    /// <summary>Presses keys in the focused window and waits for the line the switch logs.</summary>
    public void Key(string keys, string logged)
    {
        int before = Logged(logged);
        _desktop.Tool("xdotool", "windowactivate", "--sync", Window);
        _desktop.Key(keys);
        UntilLogged(logged, before + 1);
    }

    public void UntilLogged(string text, int times, TimeSpan? patience = null)
    {
        try
        {
            VirtualDesktop.Until(() => Logged(text) >= times, $"'{text}' in the log ({times}×)", patience);
        }
        catch (TimeoutException timeout) when (File.Exists(_log))
        {
            // Where the game got to is what tells a slow machine from a stuck game.
            throw new TimeoutException($"{timeout.Message} The log's last lines:\n{string.Join('\n', LogLines().TakeLast(20))}", timeout);
        }
    }

    public int Logged(string text) => LogLines().Count(l => l.Contains(text, StringComparison.Ordinal));

    public string[] LogLines()
    {
        using var stream = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n');
    }

    /// <summary>Closes the window as the player does, by the frame (the window manager's Alt+F4), and waits for the game to end.</summary>
    public void CloseByFrame()
    {
        _desktop.Tool("xdotool", "windowactivate", "--sync", Window);
        _desktop.Key("alt+F4");
        Assert.True(_process.WaitForExit(30_000), "The game did not end when its window was closed.");
        Assert.Equal(0, _process.ExitCode);
    }

    /// <summary>Waits for a run given a number of frames to end by itself.</summary>
    public void UntilEnded(TimeSpan patience)
    {
        Assert.True(_process.WaitForExit(patience), $"The game did not end within {patience}.");
        Assert.Equal(0, _process.ExitCode);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }
}
