/*
 * Runs the real game twice, once at its default size and once in a window taller than the height
 * the sky is capped at, and compares the two frames. Screenshot plays each run on a shared virtual
 * desktop and reduces its picture to a FrameContent. The test then holds the tall frame's mean
 * colour against the scheme's own colours and against the small frame, and compares how many star
 * pixels each has.
 */
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Game.Presentation;
using StbImageSharp;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>A window taller than the sky is drawn at gets the same sky scaled up, not a different one.</summary>
[Collection(WindowedRuns.Name)]
public sealed class TallWindowSkyTests
{
    /// <summary>
    /// Picks the scheme on the game's command line and also indexes the configs the frame is judged
    /// by, so both must come from this one value.
    /// </summary>
    private const int Scheme = 2;

    [Fact]
    public void A_window_taller_than_the_sky_cap_shows_the_same_sky_as_a_small_one()
    {
        using var desktop = VirtualDesktop.Start(1700, 1700);
        (int width, int height) tall = (810, 1440);
        // If the cap rose to 1440 or more, the tall window would no longer exercise any scaling,
        // and the test would pass without proving anything.
        Assert.True(tall.height > WorldPass.SkyHeightCap);

        FrameContent small = Screenshot(desktop, null, (DesktopGame.DefaultWidth, DesktopGame.DefaultHeight));
        FrameContent large = Screenshot(desktop, tall, tall);

        ColorSchemeConfig config = BackgroundController.ColorSchemeConfigs[Scheme];
        float distance = large.DistanceFromSky(Rgb(config.Abyss), Rgb(config.Nebula));
        Assert.True(distance < 12f, $"The tall frame's mean colour {large.Mean} is {distance:F1} steps from the scheme's sky.");
        Assert.True(System.Numerics.Vector3.Distance(small.Mean, large.Mean) < 6f, $"Small {small.Mean}, tall {large.Mean}: the sky changed with the window.");
        // The same stars over a larger frame: at least as many stand out, never a blur without them.
        Assert.True(large.StarPixels >= small.StarPixels, $"{large.StarPixels} bright pixels in the tall frame, {small.StarPixels} in the small one.");
    }

    /// <summary>
    /// With no placement the game starts from an empty data folder, so the caller expects the
    /// default size.
    /// </summary>
    private static FrameContent Screenshot(VirtualDesktop desktop, (int Width, int Height)? placement, (int Width, int Height) expected)
    {
        string data = Directory.CreateTempSubdirectory("orbit-bastion-tall-sky-").FullName;
        try
        {
            if (placement is { } size)
            {
                // Must be written before the game starts, because it sets the size the window
                // opens at. The doubled braces stand for single ones in the JSON.
                File.WriteAllText(Path.Combine(data, WindowPlacementFile.FileName), $"{{\"x\":0,\"y\":0,\"width\":{size.Width},\"height\":{size.Height},\"mode\":\"Windowed\"}}");
            }

            string shot = Path.Combine(data, "frame.png");
            using (var game = new WindowedGame(desktop, data, "--world-only", "--color-scheme", Scheme.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7", "--frames", "120", "--screenshot", shot))
            {
                // The picture is read only after the log reports it written and the game has been
                // disposed of.
                game.UntilLogged("Screenshot written", 1);
            }

            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal(expected, (image.Width, image.Height));
            return FrameContent.Of(image.Data, image.Width);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static Engine.Mathematics.Color Parse(string html)
    {
        Assert.True(Engine.Mathematics.Color.TryParseHtmlString(html, out var color));
        return color;
    }

    private static System.Numerics.Vector3 Rgb(string html)
    {
        Engine.Mathematics.Color color = Parse(html);
        // Brings the parsed colour to the 0 to 255 scale on which the frame's mean is measured.
        return new System.Numerics.Vector3(color.R, color.G, color.B) * 255f;
    }
}
