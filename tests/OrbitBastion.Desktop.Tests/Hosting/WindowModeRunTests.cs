/*
 * Takes the real game through three runs on a virtual desktop that share one data folder, so each
 * run starts from the placement file found there. The first run switches modes by key and is
 * resized, the second must open at that size and leaves borderless, and the third starts from a
 * hand-written placement far off the display. Every run is closed by its frame and disposed before
 * the test reads or overwrites the file. Within a run, log lines tell the test when a switch or a
 * placement has happened.
 */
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
            using (var game = new WindowedGame(desktop, data, "--lang", "de"))
            {
                game.Key("F11", "Window mode Fullscreen");
                // Fullscreen and borderless both cover the whole display, so the size alone cannot
                // tell them apart; the log line awaited by the key press does.
                Assert.Equal((ScreenWidth, ScreenHeight), desktop.SizeOf(game.Window));
                game.Key("alt+Return", "Window mode Borderless");
                Assert.Equal((ScreenWidth, ScreenHeight), desktop.SizeOf(game.Window));
                // From borderless, F11 leads to fullscreen and not back to the window, which is
                // why a second F11 follows.
                game.Key("F11", "Window mode Fullscreen");
                game.Key("F11", "Window mode Windowed");
                Assert.Equal((DesktopGame.DefaultWidth, DesktopGame.DefaultHeight), desktop.SizeOf(game.Window));

                desktop.Tool("xdotool", "windowsize", game.Window, "600", "800");
                // The resize is carried out by another process, so it is awaited; closing earlier
                // could save the old size.
                VirtualDesktop.Until(() => desktop.SizeOf(game.Window) == (600, 800), "the resized window");
                game.CloseByFrame();
            }

            WindowPlacement? first = ReadPlacement(data);
            Assert.Equal((600, 800, Engine.Platform.WindowMode.Windowed), (first?.Width, first?.Height, first?.Mode));

            using (var game = new WindowedGame(desktop, data, "--lang", "de"))
            {
                VirtualDesktop.Until(() => desktop.SizeOf(game.Window) == (600, 800), "the window at its last size");
                game.Key("alt+Return", "Window mode Borderless");
                game.CloseByFrame();
            }

            Assert.Equal(Engine.Platform.WindowMode.Borderless, ReadPlacement(data)?.Mode);

            // The monitor it was on is gone: the saved place is far off the only display there is now.
            File.WriteAllText(Path.Combine(data, WindowPlacementFile.FileName), "{\"x\":4000,\"y\":-3000,\"width\":900,\"height\":1600,\"mode\":\"Fullscreen\"}");
            using (var game = new WindowedGame(desktop, data, "--lang", "de"))
            {
                game.UntilLogged("Window mode Fullscreen", 1);
                Assert.Equal(1, game.Logged("is off the displays"));
                // Counted before the key press, so that the wait for one more line cannot be met
                // by a placement logged earlier in this run.
                int placed = game.Logged(DesktopDisplay.WindowPlacedLog);
                game.Key("F11", "Window mode Windowed");
                game.UntilLogged(DesktopDisplay.WindowPlacedLog, placed + 1);
                WindowPlacement back = ReadPlacementNow(game);
                Assert.True(back.Bounds.Right <= ScreenWidth && back.Bounds.Bottom <= ScreenHeight && back.X >= 0 && back.Y >= 0, $"The window came back at {back.Bounds}.");
                // The saved 900×1600 is 9:16, where width × 16 equals height × 9. Shrinking rounds
                // to whole pixels, and one pixel of width too many or too few makes a difference
                // of 16.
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
        // Group 0 is the whole match, so the four numbers are groups 1 to 4. A line of another
        // shape leaves them empty and the parse throws.
        int[] numbers = [.. Enumerable.Range(1, 4).Select(i => int.Parse(bounds[i].Value, System.Globalization.CultureInfo.InvariantCulture))];
        // The mode is filled in, not read from the line; the caller looks only at the bounds.
        return new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3], Engine.Platform.WindowMode.Windowed);
    }
}
