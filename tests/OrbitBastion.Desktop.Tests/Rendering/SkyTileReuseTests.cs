using System.Globalization;
using System.Text.RegularExpressions;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>
/// Leaving a battle for the menu and starting another draws each new sky into the targets of the last one,
/// and holds none of the pictures that only went into the skies' tiles.
/// </summary>
[Collection(WindowedRuns.Name)]
public sealed class SkyTileReuseTests
{
    [Fact]
    public void Two_scene_changes_make_no_sky_targets_beyond_the_first_sky_and_keep_no_picture_drawn_only_into_one()
    {
        string data = Directory.CreateTempSubdirectory("orbit-bastion-sky-reuse-").FullName;
        try
        {
            // Into a battle, out to the menu by the settings, and into the next battle; a loaded machine may
            // take several seconds to load each scene.
            (int exitCode, string output) = SmokeRunTests.RunGame(
                ["--unlimited", "--screen", "battle", "--seed", "12345", "--tap", "menu-button", "--tap", "menu__exit-button", "--tap", "start-button", "--frames", "1500", "--data-dir", data]);

            Assert.True(exitCode == 0, output);
            string log = File.ReadAllText(Path.Combine(data, "orbit-bastion.log"));
            int battles = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Count(line => line.Contains("\"event\":\"game_start\"", StringComparison.Ordinal));
            // Where the taps got to tells a slow machine from a lost tap.
            Assert.True(battles == 2, $"{battles} of 2 battles began in the run. The log:\n{log}");
            // Four drifting layers and the shade: one target each, made once for all three skies.
            Assert.Contains("Sky render targets made: 5", log, StringComparison.Ordinal);
            // The shade's picture alone is 4 MB; drawn into its tile, it goes until the next sky needs it.
            Match held = Regex.Match(log, @"Pictures held at the last frame: \d+ textures of ([0-9.]+) MB");
            Assert.True(held.Success, log);
            Assert.True(double.Parse(held.Groups[1].Value, CultureInfo.InvariantCulture) < 4.0, held.Value);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
