using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Presentation;
using StbImageSharp;
using static OrbitBastion.Game.Tests.Accessibility.ColorVision;

namespace OrbitBastion.Game.Tests.Accessibility;

public sealed class PaletteDistinctnessTests
{
    /// <summary>
    /// ΔE00 ≈ 2 is just noticeable between two large patches side by side. The battle's marks are small
    /// (a shot, a number, a bar a few pixels high), they move, and the player looks for about a second; for
    /// telling what such marks mean at a glance ten times that is asked.
    /// </summary>
    public const double MinimumDistance = 20;

    private static readonly ResourceStore Assets = new(ResourceStore.FindDefaultRoot());

    private static readonly Vision[] Visions = [Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia];

    [Theory]
    // Pairs of Sharma, Wu and Dalal's CIEDE2000 test data (L*, a*, b*, L*, a*, b*, ΔE00).
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 0.0000, -2.5000, 4.3065)]
    [InlineData(50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_distance_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, Ciede2000((l1, a1, b1), (l2, a2, b2)), 3);
    }

    [Fact]
    public void Simulated_dichromats_lose_the_axis_they_lack()
    {
        // Red and green collapse for the red- and green-blind, blue and green for the blue-blind.
        Color red = new(0.85f, 0.25f, 0.2f), green = new(0.3f, 0.75f, 0.3f), blue = new(0.2f, 0.45f, 1f), teal = new(0.2f, 0.7f, 0.6f);
        Assert.True(Distance(red, green, Vision.Normal) > 3 * Distance(red, green, Vision.Deuteranopia));
        Assert.True(Distance(red, green, Vision.Normal) > 2 * Distance(red, green, Vision.Protanopia));
        Assert.True(Distance(blue, teal, Vision.Normal) > 2 * Distance(blue, teal, Vision.Tritanopia));
    }

    [Fact]
    public void The_colour_blind_palette_keeps_apart_what_must_be_told_apart_where_the_default_palette_does_not()
    {
        Assert.Empty(Failures(BattlePalette.ColorBlindSafe));

        // The same check fails the battle as it was made: a critical hit's red number over a red ship, and the
        // wave bar's pause (green) against a boss (red) for the green-blind, and against a wave (blue) for the blue-blind.
        IReadOnlyList<string> defaults = Failures(BattlePalette.Default);
        Assert.Contains("critical damage number ~ DroneWarrior, Deuteranopia", defaults);
        Assert.Contains("critical damage number ~ DroneWarrior, Normal", defaults);
        Assert.Contains("wave bar waiting ~ boss health, Deuteranopia", defaults);
        Assert.Contains("wave bar running ~ wave bar waiting, Tritanopia", defaults);
    }

    /// <summary>Every pair that must look different and does not, to each kind of vision.</summary>
    private static List<string> Failures(BattlePalette palette)
    {
        var field = new List<(string Name, Color Color)>();
        var enemies = new List<(string Name, Color Color)>();
        foreach (string type in Enum.GetNames<EnemyType>())
        {
            enemies.Add((type, DrawnColor(palette.EnemyArtFolder + type) * palette.EnemyTint));
        }

        var shots = (Enemy: ("enemy shot", palette.EnemyShot), Defender: ("Defender's shot", palette.DefenderShot));
        var numbers = (Plain: ("damage number", palette.DamageNumber), Critical: ("critical damage number", palette.CriticalDamageNumber));
        field.AddRange(enemies);
        field.AddRange([shots.Enemy, shots.Defender, numbers.Plain, numbers.Critical]);

        var pairs = new List<((string, Color), (string, Color))> { (shots.Enemy, shots.Defender), (numbers.Plain, numbers.Critical) };
        foreach ((string, Color) enemy in enemies)
        {
            // The Defender's shots fly at enemies, and the numbers rise from them.
            pairs.Add((shots.Defender, enemy));
            pairs.Add((numbers.Plain, enemy));
            pairs.Add((numbers.Critical, enemy));
        }

        foreach (ColorSchemeConfig config in BackgroundController.ColorSchemeConfigs)
        {
            var scheme = new ColorScheme();
            scheme.SetConfig(config);
            foreach ((string, Color) mark in field)
            {
                pairs.Add((mark, ("sky " + config.Abyss, scheme.Abyss)));
                pairs.Add((mark, ("nebula " + config.Nebula, scheme.Nebula)));
            }
        }

        (string, Color) running = ("wave bar running", palette.WaveProgress), waiting = ("wave bar waiting", palette.WaveWaiting), boss = ("boss health", palette.BossHealth);
        pairs.AddRange([(running, waiting), (running, boss), (waiting, boss)]);
        foreach ((string, Color) state in (ReadOnlySpan<(string, Color)>)[running, waiting, boss])
        {
            pairs.Add((state, ("wave bar track", palette.WaveTrack)));
        }

        pairs.Add((("health bar", palette.HealthBar), ("health bar track", palette.HealthBarTrack)));

        var failures = new List<string>();
        foreach (((string Name, Color Color) one, (string Name, Color Color) two) in pairs)
        {
            foreach (Vision vision in Visions)
            {
                if (Distance(one.Color, two.Color, vision) < MinimumDistance)
                {
                    failures.Add($"{one.Name} ~ {two.Name}, {vision}");
                }
            }
        }

        return failures;
    }

    /// <summary>The mean colour of a sprite's solid pixels, as the eye takes in the whole ship.</summary>
    private static Color DrawnColor(string spritePath)
    {
        byte[] png = Assets.LoadBytes(spritePath) ?? throw new FileNotFoundException("No sprite " + spritePath);
        ImageResult image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        double r = 0, g = 0, b = 0;
        int count = 0;
        for (int i = 0; i < image.Data.Length; i += 4)
        {
            if (image.Data[i + 3] >= 204)
            {
                r += image.Data[i];
                g += image.Data[i + 1];
                b += image.Data[i + 2];
                count++;
            }
        }

        Assert.True(count > 0, spritePath + " has no solid pixels");
        return new Color((float)(r / count / 255), (float)(g / count / 255), (float)(b / count / 255));
    }
}
