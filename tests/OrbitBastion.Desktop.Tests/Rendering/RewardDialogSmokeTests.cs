/*
 * Starts the game with the reward dialog open, reads its screenshot back and judges it by the
 * share of its commonest colour, its number of distinct colours and its warm pixels inside the
 * dialog's body. A second test runs the latter two measures on a hand-made frame, to show that
 * their limits reject a dialog without its backdrop. The pixel data is packed RGB, three bytes a
 * pixel, row by row from the top. Sharing the WindowedRuns collection keeps xUnit from running
 * this class in parallel with others in it.
 */
using StbImageSharp;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>Opens the reward dialog in the real window and looks at its screenshot.</summary>
[Collection(WindowedRuns.Name)]
public class RewardDialogSmokeTests
{
    /// <summary>Kept beside the tests so that CI can pick it up.</summary>
    public const string ScreenshotName = "reward-dialog.png";

    // Inside the dialog's body, below its top and above its button, whatever the language.
    private const int Left = 60;
    private const int Right = 480;
    private const int Top = 340;
    private const int Bottom = 500;

    [Fact]
    public void The_reward_dialog_is_drawn_with_many_colours_over_its_golden_backdrop()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-reward", Guid.NewGuid().ToString("N"));
        string screenshot = Path.Combine(AppContext.BaseDirectory, ScreenshotName);
        // Removes the picture of an earlier run, so that finding the file later proves that this
        // run wrote it. Deleting a missing file does not throw.
        File.Delete(screenshot);
        try
        {
            (int exitCode, string output) = SmokeRunTests.RunGame(["--screen", "reward-dialog", "--lang", "en-US", "--seed", "7", "--frames", "200", "--screenshot", screenshot, "--data-dir", folder]);

            Assert.True(exitCode == 0, $"The game ended with {exitCode}:\n{output}");
            Assert.True(File.Exists(screenshot), $"No screenshot was written:\n{output}");
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlue);
            // The body's bounds are fixed pixel positions, so they only fit a frame of this size.
            Assert.Equal((540, 960), (image.Width, image.Height));

            FrameContent content = FrameContent.Of(image.Data, image.Width);
            Assert.True(content.CommonestShare < 0.8, $"{content.CommonestShare:P0} of the frame is one colour: blank.");
            int colours = DistinctColours(image.Data);
            Assert.True(colours > 500, $"Only {colours} distinct colours: a flat frame.");

            // The dialog's body is blue; the glow, rays and sparks of its backdrop are gold. Without the
            // backdrop only the amount is warm here (about 600 pixels).
            int warm = WarmPixelsInBody(image.Data, image.Width);
            Assert.True(warm > 3000, $"Only {warm} warm pixels in the dialog: its particle backdrop is not drawn.");
            Assert.DoesNotContain("Generator is null after LoadGenerator", output, StringComparison.Ordinal);
        }
        finally
        {
            // The game may have ended before creating the folder; deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_dark_blue_dialog_with_a_gold_number_does_not_pass_for_one_with_its_backdrop()
    {
        byte[] frame = new byte[540 * 960 * 3];
        for (int i = 0; i < frame.Length; i += 3)
        {
            (frame[i], frame[i + 1], frame[i + 2]) = ((byte)22, (byte)33, (byte)58);
        }

        // A "50" of 40 × 30 gold pixels.
        for (int y = 400; y < 430; y++)
        {
            for (int x = 300; x < 340; x++)
            {
                int i = (y * 540 + x) * 3;
                (frame[i], frame[i + 1], frame[i + 2]) = ((byte)255, (byte)211, (byte)107);
            }
        }

        // 40 × 30 = 1,200 gold pixels, all inside the body and well below the 3,000 asked of a
        // real backdrop. The blue ground adds none, as 22 is not above 58 + 20.
        Assert.Equal(1200, WarmPixelsInBody(frame, 540));
        Assert.True(DistinctColours(frame) < 500);
    }

    /// <summary>
    /// Keeps the top six bits of each channel, so values within the same group of four count as one
    /// colour: 20 and 23 both become 5. Slight shading thus adds few colours.
    /// </summary>
    private static int DistinctColours(byte[] rgb)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < rgb.Length; i += 3)
        {
            seen.Add((rgb[i] >> 2) << 12 | (rgb[i + 1] >> 2) << 6 | (rgb[i + 2] >> 2));
        }

        return seen.Count;
    }

    private static int WarmPixelsInBody(byte[] rgb, int width)
    {
        int warm = 0;
        for (int y = Top; y < Bottom; y++)
        {
            for (int x = Left; x < Right; x++)
            {
                int i = ((y * width) + x) * 3;
                // Warm means red more than 20 above blue and green above blue. Gold (255, 211,
                // 107) passes; white (240, 240, 240) fails, because 240 is not above 260. The sum
                // is an int, so it cannot wrap round.
                if (rgb[i] > rgb[i + 2] + 20 && rgb[i + 1] > rgb[i + 2])
                {
                    warm++;
                }
            }
        }

        return warm;
    }
}
