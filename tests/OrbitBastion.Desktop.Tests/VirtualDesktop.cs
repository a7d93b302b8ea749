using System.Diagnostics;
using System.Globalization;

namespace OrbitBastion.Desktop.Tests;

/// <summary>
/// A display of its own for real-window runs that need a window manager (fullscreen, a frame to close):
/// Xvfb on a free display number with openbox on it, played with xdotool as a player would.
/// </summary>
internal sealed class VirtualDesktop : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>What a loaded machine may take to start a program on the display (the window manager, the game).</summary>
    public static readonly TimeSpan StartPatience = TimeSpan.FromMinutes(2);

    private readonly Process _server;
    private readonly Process _windowManager;

    private VirtualDesktop(Process server, string display, Process windowManager)
    {
        _server = server;
        Display = display;
        _windowManager = windowManager;
    }

    public string Display { get; }

    public static VirtualDesktop Start(int width, int height)
    {
        // Xvfb picks a free display number and says which: other runs use displays at the same time.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        Process server = StartTool(start);
        Task<string> serverSaid = server.StandardError.ReadToEndAsync();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartPatience) || string.IsNullOrWhiteSpace(number.Result))
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.WaitForExit(5000);
            throw new InvalidOperationException($"Xvfb did not say which display it took within {StartPatience.TotalSeconds} s: {(serverSaid.IsCompleted ? serverSaid.Result.Trim() : "(still running)")}");
        }

        string display = ":" + number.Result.Trim();
        var manager = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        manager.Environment["DISPLAY"] = display;
        Process windowManager = StartTool(manager);
        Task<string> managerSaid = windowManager.StandardError.ReadToEndAsync();
        _ = windowManager.StandardOutput.ReadToEndAsync();
        var desktop = new VirtualDesktop(server, display, windowManager);
        try
        {
            string root = string.Empty;
            Until(
                () => windowManager.HasExited || (root = desktop.Tool("xprop", "-root", "_NET_SUPPORTING_WM_CHECK")).Contains("window id", StringComparison.Ordinal),
                () => $"the window manager on {display} (the root window says: {root.Trim()})",
                StartPatience);
            if (windowManager.HasExited)
            {
                throw new InvalidOperationException($"openbox ended with {windowManager.ExitCode} on {display}: {managerSaid.Result.Trim()}");
            }
        }
        catch
        {
            desktop.Dispose();
            throw;
        }

        return desktop;
    }

    /// <summary>Runs a command-line tool on this display and returns what it printed.</summary>
    public string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Display;
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = StartTool(start);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            throw new TimeoutException($"{name} {string.Join(' ', args)} did not end.");
        }

        return output.Result;
    }

    public void Key(string keys) => Tool("xdotool", "key", "--clearmodifiers", keys);

    /// <summary>The window's size as the window system has it.</summary>
    public (int Width, int Height) SizeOf(string window)
    {
        string geometry = Tool("xdotool", "getwindowgeometry", "--shell", window);
        int Read(string key) => int.Parse(geometry.Split('\n').Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>Waits on the wall clock; <paramref name="patience"/> for what takes a loaded machine longer than a tool's answer.</summary>
    public static void Until(Func<bool> condition, string what, TimeSpan? patience = null) => Until(condition, () => what, patience);

    /// <summary>As <see cref="Until(Func{bool}, string, TimeSpan?)"/>, saying at the end what was last seen.</summary>
    public static void Until(Func<bool> condition, Func<string> what, TimeSpan? patience = null)
    {
        TimeSpan limit = patience ?? Patience;
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                throw new TimeoutException($"Waited {limit.TotalSeconds} s for {what()}.");
            }

            Thread.Sleep(100);
        }
    }

    public void Dispose()
    {
        foreach (Process process in new[] { _windowManager, _server })
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }

            process.Dispose();
        }
    }

    private static Process StartTool(ProcessStartInfo start)
    {
        try
        {
            return Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            throw new InvalidOperationException($"{start.FileName} is needed for this real-window run (.ci/run installs it): {exception.Message}", exception);
        }
    }
}
