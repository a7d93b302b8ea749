/*
 * Checks the space backdrop behind the menu: its layers, its colours, its drift and how it is
 * replaced. Launching the game builds a generator object with four layers, reached through
 * `App.State.Background`, and starting the menu scene again builds a new one. The colours come
 * from a default scheme held in `BackgroundController`, which a launch option or a level can set,
 * while seeds, counts and speeds are drawn anew for each backdrop. The tests read the layer
 * components and compare them with that scheme and with the current speed.
 */
using System.Numerics;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Presentation;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Presentation;

public class BackgroundControllerTests
{
    /// <summary>
    /// The order matters twice: it must match the order of the generator's children, and the drift
    /// test pairs each name with the speed at the same index.
    /// </summary>
    private static readonly string[] LayerNames =
    [
        BackgroundPrefabs.CloudsName, BackgroundPrefabs.StarsName, BackgroundPrefabs.NearStars1Name, BackgroundPrefabs.NearStars2Name,
    ];

    [Fact]
    public void The_menu_shows_a_backdrop_in_one_of_the_built_in_schemes_with_its_four_layers_and_the_plane()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();

        SceneObject generator = App.State.Background.CurrentObject!;
        Assert.NotNull(generator);
        Assert.Equal(new Vector3(1f, 1f, 1f), generator.Position);
        Assert.Equal(LayerNames, generator.Children.ToArray().Select(c => c.Name));
        SceneObject plane = host.Engine.Find("SpaceBackgroundPlane")!;
        Assert.Equal(10f, plane.Position.Z);

        ColorScheme scheme = BackgroundController.DefaultColorScheme;
        // The built-in schemes hold their colours as text, so they are parsed before comparing.
        // The first and last colours are enough to recognise the scheme.
        Assert.Contains(BackgroundController.ColorSchemeConfigs, c => Parse(c.Abyss) == scheme.Abyss && Parse(c.StarsSecondEnd) == scheme.StarsSecondEnd);
        // The darkest part of the sky is no layer of its own: it is the clear colour of the main
        // camera.
        Assert.Equal(scheme.Abyss, Camera.FindMain(host.Engine)!.BackgroundColor);

        BackgroundMesh clouds = Layer<BackgroundMesh>(generator, BackgroundPrefabs.CloudsName);
        // `InRange` includes both ends, so the cloud count is at least 200 and below 800. The
        // stars below likewise have at least 5000 and fewer than 15000.
        Assert.InRange(clouds.QuadCount, 200, 799);
        Assert.Matches("^Textures/Clouds[123]$", clouds.Texture);
        Assert.True(host.Engine.Resources.Exists(clouds.Texture!));
        Assert.Equal(scheme.Nebula, clouds.Color);
        BackgroundMesh stars = Layer<BackgroundMesh>(generator, BackgroundPrefabs.StarsName);
        Assert.InRange(stars.QuadCount, 5000, 14999);
        Assert.Null(stars.Texture);
        Assert.Equal(scheme.DistantStars, stars.Color);

        // The layout follows the count, and the near stars take their colours from their own gradient ends.
        Assert.Equal(stars.QuadCount, Layer<SkyLayerRenderer>(generator, BackgroundPrefabs.StarsName).Quads.Count);
        StarBackdrop near = Layer<StarBackdrop>(generator, BackgroundPrefabs.NearStars2Name);
        // A gradient runs from 0 to 1, so its two ends give the start and end colours of the
        // scheme unchanged.
        Assert.Equal(scheme.StarsSecondStart, near.StarColors.Evaluate(0f));
        Assert.Equal(scheme.StarsSecondEnd, near.StarColors.Evaluate(1f));
    }

    [Fact]
    public void Every_layer_drifts_the_same_way_at_its_own_speed()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        SceneObject generator = App.State.Background.CurrentObject!;
        BackgroundController.Speed speed = App.State.Background.CurrentSpeed;

        Assert.InRange(speed.Angle, 0, 359);
        Assert.InRange(speed.Nebula, 0.05f, 0.2f);
        Assert.InRange(speed.DistantStars, 0.05f, 0.2f);
        Assert.InRange(speed.NearStars1, 0.3f, 0.5f);
        Assert.InRange(speed.NearStars2, 0.3f, 0.5f);

        host.RealSeconds(2f);

        // Same order as `LayerNames`; the loop uses one index for both.
        float[] expected = [speed.Nebula, speed.DistantStars, speed.NearStars1, speed.NearStars2];
        Vector2 direction = Vector2.Zero;
        for (int i = 0; i < LayerNames.Length; i++)
        {
            Vector3 turn = Layer<ConstantRotation>(generator, LayerNames[i]).RotationSpeed;
            // All four layers share the angle and differ only in speed, so each turn vector can be
            // worked out again from the two.
            Assert.Equal(BackgroundController.CreateSpeed(speed.Angle, expected[i]), turn);

            Vector2 scroll = Layer<SkyLayerRenderer>(generator, LayerNames[i]).Scroll;
            // This has to come before the normalising, because a zero vector has no direction and
            // would give NaN.
            Assert.True(scroll.Length() > 0f, $"{LayerNames[i]} does not move");
            Vector2 own = Vector2.Normalize(scroll);
            // The first layer sets the direction that all layers are measured against.
            if (i == 0)
            {
                direction = own;
            }

            // For unit vectors a dot product above 0.9999 means less than about 0.8 degrees
            // between them, which leaves room for rounding only.
            Assert.True(Vector2.Dot(direction, own) > 0.9999f, $"{LayerNames[i]} drifts another way");
            // Two seconds have passed, so a layer has turned twice its speed in degrees. Dividing
            // by the degrees per tile gives the scroll in tiles: at speed 0.4 that is 0.8 over
            // `DegreesPerTile`.
            Assert.Equal(expected[i] * 2f / ConstantRotation.DegreesPerTile, scroll.Length(), 3);
        }
    }

    [Fact]
    public void Two_backdrops_without_a_scheme_share_the_colours_but_not_the_seeds_counts_or_speeds()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        SpaceBackground background = App.State.Background;
        (int, int, int, int, BackgroundController.Speed) first = Draws(background.CurrentObject!, background.CurrentSpeed);
        // Read before the restart, to be compared with the camera of the new scene.
        Color abyss = Camera.FindMain(host.Engine)!.BackgroundColor;

        App.StartMenuScene();
        host.Frames(1);

        (int, int, int, int, BackgroundController.Speed) second = Draws(background.CurrentObject!, background.CurrentSpeed);
        Assert.Equal(abyss, Camera.FindMain(host.Engine)!.BackgroundColor);
        // The first, third and fourth items are seeds, the second is the star count and the fifth
        // the speeds. Each must be drawn again, while the colour above stays.
        Assert.NotEqual(first.Item1, second.Item1);
        Assert.NotEqual(first.Item2, second.Item2);
        Assert.NotEqual(first.Item3, second.Item3);
        Assert.NotEqual(first.Item4, second.Item4);
        Assert.NotEqual(first.Item5, second.Item5);
    }

    [Fact]
    public void A_level_scheme_becomes_the_default_for_later_backdrops_and_unreadable_colours_are_transparent_black()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        var level = new ColorSchemeConfig
        {
            Abyss = "#102030",
            Nebula = "#405060",
            DistantStars = "#708090",
            StarsFirstStart = "#A0B0C0",
            StarsFirstEnd = "#D0E0F0",
            StarsSecondStart = "#010203",
            StarsSecondEnd = "not a colour",
        };

        // The scheme is set before the menu starts, because the backdrop takes its colours when it
        // is built.
        BackgroundController.Init(level);
        App.StartMenuScene();
        host.Frames(1);

        SceneObject generator = App.State.Background.CurrentObject!;
        Assert.Equal(Parse("#102030"), Camera.FindMain(host.Engine)!.BackgroundColor);
        Assert.Equal(Parse("#405060"), Layer<BackgroundMesh>(generator, BackgroundPrefabs.CloudsName).Color);
        StarBackdrop near = Layer<StarBackdrop>(generator, BackgroundPrefabs.NearStars2Name);
        Assert.Equal(Parse("#010203"), near.StarColors.Evaluate(0f));
        // The colour that could not be read shows as black with full alpha in the gradient, while
        // the scheme itself, checked below, holds the default value with all parts zero.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), near.StarColors.Evaluate(1f));
        Assert.Equal(default, BackgroundController.DefaultColorScheme.StarsSecondEnd);
    }

    [Fact]
    public void The_colour_scheme_flag_picks_the_default_and_the_end_of_a_battle_removes_the_generator_only()
    {
        using var host = new HeadlessHost();
        host.LaunchGame(new LaunchOptions { ColorScheme = 5 });
        // The option is an index into the built-in schemes, counted from zero.
        Assert.Equal(Parse(BackgroundController.ColorSchemeConfigs[5].Abyss), Camera.FindMain(host.Engine)!.BackgroundColor);

        SceneObject generator = App.State.Background.CurrentObject!;
        BackgroundController.DestroyCurrentBackground();
        // The second call finds nothing to remove and must do no harm.
        BackgroundController.DestroyCurrentBackground();

        Assert.True(generator.IsDestroyed);
        Assert.Null(App.State.Background.CurrentObject);
        // The plane is not part of the generator, so it stays when the generator is destroyed.
        Assert.NotNull(host.Engine.Find("SpaceBackgroundPlane"));
    }

    /// <summary>
    /// The angle is measured from the positive Y axis towards positive X, so X follows the sine and
    /// Y the cosine. At 45 degrees and speed 0.4 both are 0.4 × 0.7071, about 0.283.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(90, 1f, 0f)]
    [InlineData(180, 0f, -1f)]
    [InlineData(270, -1f, 0f)]
    [InlineData(45, 0.70710677f, 0.70710677f)]
    public void The_turn_vector_lies_in_the_screen_plane_towards_the_angle(int angle, float x, float y)
    {
        Vector3 turn = BackgroundController.CreateSpeed(angle, 0.4f);

        Assert.Equal(0.4f * x, turn.X, 5);
        Assert.Equal(0.4f * y, turn.Y, 5);
        Assert.Equal(0f, turn.Z);
    }

    private static (int, int, int, int, BackgroundController.Speed) Draws(SceneObject generator, BackgroundController.Speed speed) =>
        (Layer<BackgroundMesh>(generator, BackgroundPrefabs.CloudsName).Seed,
         Layer<BackgroundMesh>(generator, BackgroundPrefabs.StarsName).QuadCount,
         Layer<StarBackdrop>(generator, BackgroundPrefabs.NearStars1Name).Seed,
         Layer<StarBackdrop>(generator, BackgroundPrefabs.NearStars2Name).Seed,
         speed);

    /// <summary>
    /// A missing layer or component throws here, so a test fails at the lookup and not later on a
    /// null.
    /// </summary>
    private static T Layer<T>(SceneObject generator, string name)
        where T : class => generator.FindChild(name)!.GetRequiredComponent<T>();

    private static Color Parse(string text)
    {
        // Text that is no colour throws, so that a mistake in an expected value cannot pass by
        // matching a default colour.
        return Color.TryParseHtmlString(text, out Color color) ? color : throw new ArgumentException($"Not a colour: {text}", nameof(text));
    }
}
