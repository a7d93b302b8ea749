using System.Diagnostics;
using OrbitBastion.Desktop.Hosting;

namespace OrbitBastion.Desktop.Tests.Hosting;

/// <summary>The real window under a window manager: switched by its keys, resized, closed by its frame and started again.</summary>
[Collection(WindowedRuns.Name)]
public sealed class WindowModeRunTests
{
    private const int ScreenWidth = 1280;
    private const int ScreenHeight = 1024;

    [Fact]
    public void F11_and_Alt_Enter_switch_the_window_and_each_run_opens_as_the_last_one_left_it_on_a_display()
    {
        using var desktop = VirtualDesktop.Start(ScreenWidth, ScreenHeight);
        string data = Directory.CreateTempSubdirectory("orbit-bastion-window-run-").FullName;
        try
        {
            using (var game = new WindowedGame(desktop, data))
            {
                game.Key("F11", "Window mode Fullscreen");
                Assert.Equal((ScreenWidth, ScreenHeight), desktop.SizeOf(game.Window));
                game.Key("alt+Return", "Window mode Borderless");
                Assert.Equal((ScreenWidth, ScreenHeight), desktop.SizeOf(game.Window));
                game.Key("F11", "Window mode Fullscreen");
                game.Key("F11", "Window mode Windowed");
                Assert.Equal((DesktopGame.DefaultWidth, DesktopGame.DefaultHeight), desktop.SizeOf(game.Window));

                desktop.Tool("xdotool", "windowsize", game.Window, "600", "800");
                VirtualDesktop.Until(() => desktop.SizeOf(game.Window) == (600, 800), "the resized window");
                game.CloseByFrame();
            }

            WindowPlacement? first = ReadPlacement(data);
            Assert.Equal((600, 800, Engine.Platform.WindowMode.Windowed), (first?.Width, first?.Height, first?.Mode));

            using (var game = new WindowedGame(desktop, data))
            {
                VirtualDesktop.Until(() => desktop.SizeOf(game.Window) == (600, 800), "the window at its last size");
                game.Key("alt+Return", "Window mode Borderless");
                game.CloseByFrame();
            }

            Assert.Equal(Engine.Platform.WindowMode.Borderless, ReadPlacement(data)?.Mode);

            // The monitor it was on is gone: the saved place is far off the only display there is now.
            File.WriteAllText(Path.Combine(data, WindowPlacementFile.FileName), "{\"x\":4000,\"y\":-3000,\"width\":900,\"height\":1600,\"mode\":\"Fullscreen\"}");
            using (var game = new WindowedGame(desktop, data))
            {
                game.UntilLogged("Window mode Fullscreen", 1);
                Assert.Equal(1, game.Logged("is off the displays"));
                int placed = game.Logged(DesktopDisplay.WindowPlacedLog);
                game.Key("F11", "Window mode Windowed");
                game.UntilLogged(DesktopDisplay.WindowPlacedLog, placed + 1);
                WindowPlacement back = ReadPlacementNow(game);
                Assert.True(back.Bounds.Right <= ScreenWidth && back.Bounds.Bottom <= ScreenHeight && back.X >= 0 && back.Y >= 0, $"The window came back at {back.Bounds}.");
                Assert.InRange(Math.Abs((back.Width * 16) - (back.Height * 9)), 0, 16);
                game.CloseByFrame();
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static WindowPlacement? ReadPlacement(string data) => new WindowPlacementFile(data, new Engine.Logging.Log()).Read();

    // The window's place once the window manager has framed it, as the game logs it.
    private static WindowPlacement ReadPlacementNow(WindowedGame game)
    {
        string line = game.LogLines().Last(l => l.Contains(DesktopDisplay.WindowPlacedLog, StringComparison.Ordinal));
        System.Text.RegularExpressions.GroupCollection bounds = System.Text.RegularExpressions.Regex.Match(line, "X:(-?[0-9]+) Y:(-?[0-9]+) Width:([0-9]+) Height:([0-9]+)").Groups;
        int[] numbers = [.. Enumerable.Range(1, 4).Select(i => int.Parse(bounds[i].Value, System.Globalization.CultureInfo.InvariantCulture))];
        return new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3], Engine.Platform.WindowMode.Windowed);
    }

    /// <summary>The game's executable in a window on the virtual desktop, with a data folder that outlives it.</summary>
    private sealed class WindowedGame : IDisposable
    {
        private readonly VirtualDesktop _desktop;
        private readonly Process _process;
        private readonly string _log;

        public WindowedGame(VirtualDesktop desktop, string data)
        {
            _desktop = desktop;
            _log = Path.Combine(data, DesktopGame.LogFileName);
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
            foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "OrbitBastion.dll"), "--data-dir", data, "--lang", "de" })
            {
                start.ArgumentList.Add(arg);
            }

            start.Environment["DISPLAY"] = desktop.Display;
            start.Environment["ALSOFT_DRIVERS"] = "null";
            _process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
            _ = _process.StandardOutput.ReadToEndAsync();
            _ = _process.StandardError.ReadToEndAsync();
            VirtualDesktop.Until(() => _process.HasExited || desktop.Tool("xdotool", "search", "--onlyvisible", "--name", "^" + DesktopGame.WindowTitle + "$").Trim().Length > 0, "the game's window");
            Assert.False(_process.HasExited, "The game ended before its window showed.");
            Window = desktop.Tool("xdotool", "search", "--onlyvisible", "--name", "^" + DesktopGame.WindowTitle + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            UntilLogged("First frame drawn", 1);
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

        public void UntilLogged(string text, int times) => VirtualDesktop.Until(() => Logged(text) >= times, $"'{text}' in the log ({times}×)");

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
}
