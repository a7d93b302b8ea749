using StbImageSharp;

namespace OrbitBastion.Desktop.Tests;

/// <summary>Starts a battle straight from the command line and looks at what the window shows.</summary>
[Collection(WindowedRuns.Name)]
public class BattleSmokeTests
{
    [Fact]
    public void A_direct_endless_battle_shows_the_ship_in_its_attack_zone()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string screenshot = Path.Combine(folder, "battle.png");
        try
        {
            // Long enough for a slow start-up under load, short of the new profile's fall in wave 2; one seed
            // keeps the backdrop and the fight the same from run to run.
            (int exitCode, string output) = SmokeRunTests.RunGame(["--unlimited", "--screen", "battle", "--seed", "12345", "--frames", "600", "--screenshot", screenshot, "--data-dir", Path.Combine(folder, "data")]);

            Assert.True(exitCode == 0, $"The game ended with {exitCode}:\n{output}");
            Assert.DoesNotContain("Battle not started", output, StringComparison.Ordinal);
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlue);

            // The ship's pale hull in the middle of the part the battle screen leaves free, and the zone's
            // border line crossing the row through it (radius 1.2 at 160 pixels a unit: about 192 pixels
            // out), bluer than the backdrop beyond.
            int centreX = image.Width / 2;
            int centreY = BrightestRow(image, centreX, image.Height / 4, image.Height * 3 / 5) + 8;
            double hull = Brightness(image, centreX, centreY - 8, 6);
            double border = MostBlue(image, centreX + 175, centreX + 210, centreY);
            double beyond = MostBlue(image, centreX + 230, centreX + 265, centreY);
            Assert.True(hull > 120, $"No ship at the centre (brightness {hull:F0}):\n{output}");
            Assert.True(border > beyond + 25, $"No attack-zone border around the ship (blue {border:F0} on it, {beyond:F0} beyond).");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int BrightestRow(ImageResult image, int x, int fromY, int toY)
    {
        int best = fromY;
        double most = double.MinValue;
        for (int y = fromY; y <= toY; y += 2)
        {
            double brightness = Brightness(image, x, y, 6);
            if (brightness > most)
            {
                most = brightness;
                best = y;
            }
        }

        return best;
    }

    private static double Brightness(ImageResult image, int x, int y, int half) =>
        Average(image, x, y, half, (r, g, b) => (r + g + b) / 3.0);

    private static double MostBlue(ImageResult image, int fromX, int toX, int y)
    {
        double most = double.MinValue;
        for (int x = fromX; x <= toX; x++)
        {
            int at = (y * image.Width + x) * 3;
            most = Math.Max(most, image.Data[at + 2] - (image.Data[at] + image.Data[at + 1]) / 2.0);
        }

        return most;
    }

    private static double Average(ImageResult image, int x, int y, int half, Func<int, int, int, double> measure)
    {
        double sum = 0;
        int count = 0;
        for (int j = y - half; j <= y + half; j++)
        {
            for (int i = x - half; i <= x + half; i++)
            {
                int at = (j * image.Width + i) * 3;
                sum += measure(image.Data[at], image.Data[at + 1], image.Data[at + 2]);
                count++;
            }
        }

        return sum / count;
    }
}
