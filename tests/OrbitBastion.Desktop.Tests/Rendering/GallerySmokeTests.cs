using StbImageSharp;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>Opens the UI gallery in the real window and checks that its screenshot shows the interface.</summary>
public class GallerySmokeTests
{
    /// <summary>Kept beside the tests so that CI can pick it up.</summary>
    public const string ScreenshotName = "gallery.png";

    [Fact]
    public void The_gallery_screenshot_shows_boxes_the_dialog_buttons_and_text()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-gallery", Guid.NewGuid().ToString("N"));
        string screenshot = Path.Combine(AppContext.BaseDirectory, ScreenshotName);
        File.Delete(screenshot);
        try
        {
            (int exitCode, string output) = SmokeRunTests.RunGame(["--ui-gallery", "--lang", "en-US", "--frames", "60", "--screenshot", screenshot, "--data-dir", folder]);

            Assert.True(exitCode == 0, $"The game ended with {exitCode}:\n{output}");
            Assert.True(File.Exists(screenshot), $"No screenshot was written:\n{output}");
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlue);
            FrameContent content = FrameContent.Of(image.Data);
            Assert.True(content.CommonestShare < 0.8, $"{content.CommonestShare:P0} of the frame is one colour: blank.");

            // The dialog's green and red buttons, and the white of the texts on them and in the toast.
            Assert.True(CountNear(image.Data, 0x2f, 0x8f, 0x4e) > 500, "No green button.");
            Assert.True(CountNear(image.Data, 0x9a, 0x32, 0x32) > 500, "No red button.");
            int white = CountNear(image.Data, 0xf0, 0xf0, 0xf0);
            Assert.True(white > 150, $"Only {white} near-white pixels: no text.");
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static int CountNear(byte[] rgb, int r, int g, int b)
    {
        int count = 0;
        for (int i = 0; i + 2 < rgb.Length; i += 3)
        {
            if (Math.Abs(rgb[i] - r) + Math.Abs(rgb[i + 1] - g) + Math.Abs(rgb[i + 2] - b) < 36)
            {
                count++;
            }
        }

        return count;
    }
}
