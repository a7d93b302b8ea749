using System.Text.RegularExpressions;
using StbImageSharp;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>A screen where nothing moves is not drawn again every frame.</summary>
[Collection(WindowedRuns.Name)]
public sealed partial class StillScreenTests
{
    [Fact]
    public void The_first_tutorial_slide_is_drawn_a_few_times_a_second_and_its_last_frame_still_shows_it()
    {
        (int unchanged, int ticked, FrameContent content) = Run();

        // A fresh profile opens on the first slide, which covers the world and stands still.
        Assert.True(unchanged * 2 > ticked, $"Only {unchanged} of {ticked} frames of a still slide were left undrawn.");
        Assert.True(content.CommonestShare > 0.5, $"The slide's background fills only {content.CommonestShare:P0} of the frame.");
    }

    private static (int Unchanged, int Ticked, FrameContent Content) Run()
    {
        string data = Directory.CreateTempSubdirectory("orbit-bastion-still-").FullName;
        try
        {
            string shot = Path.Combine(data, "frame.png");
            (int exitCode, string output) = SmokeRunTests.RunGame(["--frames", "300", "--screenshot", shot, "--data-dir", data]);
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
