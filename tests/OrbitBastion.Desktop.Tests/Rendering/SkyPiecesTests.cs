using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Rendering;
using StbImageSharp;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>A sky drawn over its lit parts only shows the picture of the sky drawn whole.</summary>
[Collection(WindowedRuns.Name)]
public sealed class SkyPiecesTests
{
    [Fact]
    public void The_sky_drawn_over_its_lit_parts_matches_the_sky_drawn_whole_below_and_above_the_height_cap()
    {
        using var desktop = VirtualDesktop.Start(1700, 1700);
        // The tall window's sky is drawn at the capped height and stretched over it.
        foreach ((int width, int height) size in new[] { (DesktopGame.DefaultWidth, DesktopGame.DefaultHeight), (810, 1440) })
        {
            (byte[] pieces, string piecesLog) = Screenshot(desktop, size);
            (byte[] whole, string wholeLog) = Screenshot(desktop, size, "--sky-whole");

            Assert.Contains("Sky layers drawn over their lit parts only: 0", wholeLog, StringComparison.Ordinal);
            Assert.DoesNotContain("Sky layers drawn over their lit parts only: 0", piecesLog, StringComparison.Ordinal);
            Assert.Equal(whole.Length, pieces.Length);
            // The strips of a layer interpolate its texture from their own corners, which may move a filtered
            // sample by a step of 255 now and then; a missing or doubled piece would differ by far more.
            int differing = 0;
            int worst = 0;
            for (int i = 0; i < whole.Length; i++)
            {
                int difference = Math.Abs(whole[i] - pieces[i]);
                worst = Math.Max(worst, difference);
                differing += difference > 0 ? 1 : 0;
            }

            Assert.True(worst <= 1, $"{size}: a channel differs by {worst} steps.");
            Assert.True(differing < whole.Length / 1000, $"{size}: {differing} of {whole.Length} channel values differ.");
        }
    }

    private static (byte[] Rgb, string Log) Screenshot(VirtualDesktop desktop, (int Width, int Height) size, params string[] extra)
    {
        string data = Directory.CreateTempSubdirectory("orbit-bastion-sky-pieces-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, WindowPlacementFile.FileName), $"{{\"x\":0,\"y\":0,\"width\":{size.Width},\"height\":{size.Height},\"mode\":\"Windowed\"}}");
            string shot = Path.Combine(data, "frame.png");
            using (var game = new WindowedGame(desktop, data, [.. new[] { "--world-only", "--color-scheme", "2", "--seed", "7", "--frames", "200", "--screenshot", shot }, .. extra]))
            {
                game.UntilLogged("Screenshot written", 1);
            }

            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal(size, (image.Width, image.Height));
            return (image.Data, File.ReadAllText(Path.Combine(data, DesktopGame.LogFileName)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
