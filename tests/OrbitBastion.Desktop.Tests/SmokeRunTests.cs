using System.Diagnostics;
using StbImageSharp;

namespace OrbitBastion.Desktop.Tests;

/// <summary>Runs the real window under a virtual display and looks at the frame it leaves behind.</summary>
public class SmokeRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [Fact]
    public void The_game_runs_120_frames_and_its_screenshot_shows_the_space_backdrop()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string screenshot = Path.Combine(folder, "frame.png");
        try
        {
            (int exitCode, string output) = RunGame(["--frames", "120", "--screenshot", screenshot, "--data-dir", Path.Combine(folder, "data")]);

            Assert.True(exitCode == 0, $"The game ended with {exitCode}:\n{output}");
            Assert.True(File.Exists(screenshot), $"No screenshot was written:\n{output}");
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlue);
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);

            FrameContent content = FrameContent.Of(image.Data);
            Assert.True(content.CommonestShare < 0.5, $"{content.CommonestShare:P0} of the frame is one colour: blank.");
            Assert.True(content.StarPixels > 100, $"Only {content.StarPixels} bright pixels: no stars.");
            Assert.True(content.TintedPixels > image.Width * image.Height / 10, $"Only {content.TintedPixels} coloured pixels: no nebula.");
            Assert.True(File.Exists(Path.Combine(folder, "data", "orbit-bastion.log")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int ExitCode, string Output) RunGame(IReadOnlyList<string> gameArgs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "OrbitBastion.dll");
        Assert.True(File.Exists(dll), $"The game is not built beside the tests: {dll}");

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
            foreach (string arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                start.ArgumentList.Add(arg);
            }
        }

        start.ArgumentList.Add(dll);
        foreach (string arg in gameArgs)
        {
            start.ArgumentList.Add(arg);
        }

        // No sound card in CI: OpenAL's null device keeps the game quiet instead of failing.
        start.Environment["ALSOFT_DRIVERS"] = "null";

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {Limit.TotalSeconds} s.");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
