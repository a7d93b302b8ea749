/*
 * Starts the built game as a separate process, lets it draw a fixed number of frames and judges it
 * by its exit code, its output and the screenshot it saves. RunGame does the launching, and other
 * test classes call it too. AssertFrameShows adds the checks that a frame is neither blank nor
 * without stars and nebula, and returns the measured FrameContent for further colour checks. Two
 * tests start no game: they feed made-up frames to FrameContent to show that its measures can tell
 * a bad picture from a good one.
 */
using System.Diagnostics;
using OrbitBastion.Game.Presentation;
using StbImageSharp;

namespace OrbitBastion.Desktop.Tests;

/// <summary>Runs the real window under a virtual display and looks at the frame it leaves behind.</summary>
[Collection(WindowedRuns.Name)]
public class SmokeRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [Fact]
    public void The_game_runs_120_frames_and_its_screenshot_shows_the_space_backdrop()
    {
        AssertFrameShows([], expectLog: true);
    }

    [Fact]
    public void The_first_frame_already_covers_the_whole_window_with_the_start_screen()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string screenshot = Path.Combine(folder, "frame.png");
        try
        {
            (int exitCode, string output) = RunGame(["--frames", "1", "--screenshot", screenshot, "--data-dir", Path.Combine(folder, "data")]);

            Assert.True(exitCode == 0 && File.Exists(screenshot), $"The game ended with {exitCode} and no screenshot:\n{output}");
            // Ties the picture to the very first frame, with no later one that could have covered
            // up a gap.
            Assert.Contains("Frames drawn: 1 of 1", output);
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlue);
            // The start screen's picture has no pixel of pure black; a frame drawn at the window's first size
            // left the upper half of the window in the clear colour.
            int black = 0;
            for (int i = 0; i < image.Data.Length; i += 3)
            {
                if (image.Data[i] == 0 && image.Data[i + 1] == 0 && image.Data[i + 2] == 0)
                {
                    black++;
                }
            }

            // Allows under one pixel in a hundred: at 540 by 960 that is 5184, far below the half
            // window an undersized frame would leave.
            Assert.True(black < image.Width * image.Height / 100, $"{black} pixels of the first frame are left black.");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--screen", "nowhere")]
    public void A_bad_command_line_ends_the_game_before_its_window_with_one_line_and_exit_code_2(params string[] args)
    {
        (int exitCode, string output) = RunGame(args);

        Assert.Equal(2, exitCode);
        // The output holds both streams, so a stack trace or a second message on either one fails
        // here.
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The last argument is the one at fault in both cases: the unknown option itself, or the
        // unknown screen name after a valid option.
        Assert.Contains($"'{args[^1]}'", line);
    }

    [Fact]
    public void A_frame_of_one_colour_with_a_few_dots_does_not_pass_for_a_backdrop()
    {
        byte[] frame = new byte[540 * 960 * 3];
        Array.Fill(frame, (byte)40);
        for (int i = 0; i < 50; i++)
        {
            // The index is a multiple of three, so it hits only the red byte of every 997th pixel.
            // Each dot becomes (255, 40, 40), which counts as tinted as well as bright, hence
            // exactly 50 tinted pixels below.
            frame[i * 3 * 997] = 255;
        }

        FrameContent content = FrameContent.Of(frame);

        Assert.True(content.CommonestShare > 0.99);
        Assert.True(content.StarPixels <= 50);
        Assert.Equal(50, content.TintedPixels);
    }

    [Fact]
    public void A_frame_in_other_colours_is_far_from_a_scheme_sky()
    {
        byte[] navy = new byte[540 * 960 * 3];
        for (int i = 0; i < navy.Length; i += 3)
        {
            (navy[i], navy[i + 1], navy[i + 2]) = ((byte)22, (byte)33, (byte)58);
        }

        FrameContent content = FrameContent.Of(navy);
        ColorSchemeConfig ember = BackgroundController.ColorSchemeConfigs[2];

        Assert.True(content.DistanceFromSky(Rgb(ember.Abyss), Rgb(ember.Nebula)) > 20f);
        // The same frame must also come out close to a sky of its own colours, or a measure that
        // called everything distant would pass.
        Assert.True(content.DistanceFromSky(new(20f, 30f, 55f), new(5f, 5f, 5f)) < 3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Every_built_in_colour_scheme_shows_stars_and_nebula_in_its_colours(int scheme)
    {
        FrameContent content = AssertFrameShows(["--color-scheme", scheme.ToString(System.Globalization.CultureInfo.InvariantCulture), "--world-only"], expectLog: false);

        ColorSchemeConfig config = BackgroundController.ColorSchemeConfigs[scheme];
        float distance = content.DistanceFromSky(Rgb(config.Abyss), Rgb(config.Nebula));
        Assert.True(distance < 12f, $"The frame's mean colour {content.Mean} is {distance:F1} steps from scheme {scheme}'s sky.");
    }

    private static System.Numerics.Vector3 Rgb(string html)
    {
        Assert.True(OrbitBastion.Engine.Mathematics.Color.TryParseHtmlString(html, out var color));
        return new System.Numerics.Vector3(color.R, color.G, color.B) * 255f;
    }

    /// <summary>
    /// The folder is deleted even when a check fails, so the messages of the first checks carry the
    /// game's output. Extra arguments come after the common ones.
    /// </summary>
    private static FrameContent AssertFrameShows(string[] extraArgs, bool expectLog)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string screenshot = Path.Combine(folder, "frame.png");
        try
        {
            (int exitCode, string output) = RunGame(["--frames", "120", "--screenshot", screenshot, "--data-dir", Path.Combine(folder, "data"), .. extraArgs]);

            Assert.True(exitCode == 0, $"The game ended with {exitCode}:\n{output}");
            Assert.True(File.Exists(screenshot), $"No screenshot was written:\n{output}");
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlue);
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);

            FrameContent content = FrameContent.Of(image.Data, image.Width);
            // These three limits work together: one colour may not fill nine tenths of the frame,
            // over 100 pixels must stand out as stars, and more than a tenth, 51840 at this size,
            // must be coloured.
            Assert.True(content.CommonestShare < 0.9, $"{content.CommonestShare:P0} of the frame is one colour: blank.");
            Assert.True(content.StarPixels > 100, $"Only {content.StarPixels} pixels stand out: no stars.");
            Assert.True(content.TintedPixels > image.Width * image.Height / 10, $"Only {content.TintedPixels} coloured pixels: no nebula.");
            if (expectLog)
            {
                Assert.True(File.Exists(Path.Combine(folder, "data", "orbit-bastion.log")), "The log file is missing from the data folder.");
            }

            return content;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns the exit code without judging it, since some callers expect a failure. Fails the
    /// test itself if the game is not built or runs past Limit.
    /// </summary>
    internal static (int ExitCode, string Output) RunGame(IReadOnlyList<string> gameArgs)
    {
        Assert.True(File.Exists(GameProcess.Dll), $"The game is not built beside the tests: {GameProcess.Dll}");

        // An empty DISPLAY counts as none. Without a display, xvfb-run becomes the program started
        // and dotnet turns into one of its arguments.
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(hasDisplay ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (!hasDisplay)
        {
            // The order matters: xvfb-run takes its own options first, and whatever follows
            // "dotnet" goes to dotnet. The screen setting is a single list entry because -s takes
            // one value; -a looks for a free display number.
            foreach (string arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                start.ArgumentList.Add(arg);
            }
        }

        start.AddGame(gameArgs);

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        // Both streams are drained while the game runs. If they were read only after the wait, a
        // full pipe would block the game until the time limit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            // The process may be xvfb-run, with the game and the display server beneath it, so the
            // whole tree has to go.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {Limit.TotalSeconds} s.");
        }

        // Standard error follows all of standard output, so the order of lines across the two
        // streams is lost.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
