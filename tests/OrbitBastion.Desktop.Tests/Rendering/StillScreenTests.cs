using System.Text.RegularExpressions;
using StbImageSharp;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>A screen where nothing moves is not drawn again every frame.</summary>
[Collection(WindowedRuns.Name)]
public sealed partial class StillScreenTests
{
    [Fact]
    public void A_battle_paused_by_its_settings_is_drawn_a_few_times_a_second_and_its_last_frame_still_shows_it()
    {
        (int unchanged, int ticked, FrameContent content) = Run();

        // The settings stop the game's clock: the sky, the Defender and the enemies stand still behind them.
        Assert.True(unchanged * 2 > ticked, $"Only {unchanged} of {ticked} frames of a paused battle were left undrawn.");
        Assert.True(content.StarPixels > 100, $"Only {content.StarPixels} pixels stand out: the sky behind the settings is gone.");
    }

    private static (int Unchanged, int Ticked, FrameContent Content) Run()
    {
        string data = Directory.CreateTempSubdirectory("orbit-bastion-still-").FullName;
        try
        {
            string shot = Path.Combine(data, "frame.png");
            (int exitCode, string output) = SmokeRunTests.RunGame(["--unlimited", "--screen", "battle", "--seed", "12345", "--tap", "menu-button", "--frames", "300", "--screenshot", shot, "--data-dir", data]);
            Assert.True(exitCode == 0, output);
            Match counted = DrawnLine().Match(File.ReadAllText(Path.Combine(data, "orbit-bastion.log")));
            Assert.True(counted.Success, output);
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            return (int.Parse(counted.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(counted.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), FrameContent.Of(image.Data, image.Width));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [GeneratedRegex(@"Frames drawn: (\d+) of (\d+), (\d+) left undrawn as unchanged")]
    private static partial Regex DrawnLine();
}
