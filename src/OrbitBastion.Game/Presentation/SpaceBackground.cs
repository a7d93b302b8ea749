/*
 * Builds the backdrop of a run from the generator prefab. Init draws the drift, seeds and counts
 * from the engine's random generator, then hands each child layer its values through SetUpMesh or
 * SetUpStars, and finally places the plane. The default scheme is made once and kept, and Init
 * writes a given config into that same object. Init does not remove an earlier backdrop, so
 * DestroyCurrentBackground must come first when one is replaced, while CurrentObject still points
 * to it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Randomness;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Presentation;

/// <summary>The space backdrop of one run: its default colours and the backdrop shown now.</summary>
public sealed class SpaceBackground
{
    public const string CloudsTextureFormat = "Textures/Clouds{0}";
    /// <summary>
    /// Parsed once, so that Init only has to fill in the number.
    /// </summary>
    private static readonly CompositeFormat CloudsTexture = CompositeFormat.Parse(CloudsTextureFormat);

    private static readonly Vector3 GeneratorPosition = new(1f, 1f, 1f);
    private static readonly Vector3 PlanePosition = new(0f, 0f, 10f);

    private readonly GameEngine _engine;
    private readonly int? _schemeIndex;
    private ColorScheme? _defaultColorScheme;

    /// <param name="engine">The engine the backdrop is built in; its random generator makes every choice.</param>
    /// <param name="schemeIndex">A built-in scheme to start with instead of a random one (screenshots).</param>
    public SpaceBackground(GameEngine engine, int? schemeIndex = null)
    {
        _engine = engine;
        _schemeIndex = schemeIndex;
    }

    /// <summary>The colours used when a caller gives none; a built-in scheme drawn the first time it is needed.</summary>
    public ColorScheme DefaultColorScheme => _defaultColorScheme ??= ChooseDefault();

    /// <summary>The generator object of the backdrop built last, or null.</summary>
    public SceneObject? CurrentObject { get; private set; }

    /// <summary>The drift of the backdrop built last.</summary>
    public BackgroundController.Speed CurrentSpeed { get; private set; }

    public void Init(ColorSchemeConfig? colorSchemeConfig)
    {
        // On first use this may itself take a number from the random generator, ahead of the draws
        // below. The order of all these draws decides what a given seed produces.
        ColorScheme scheme = DefaultColorScheme;
        GameRandom random = _engine.Random;
        // One angle serves all four layers, while the speeds differ: the near stars get 0.3 to 0.5
        // and the clouds and distant stars 0.05 to 0.2, which gives the sky depth.
        var speed = new BackgroundController.Speed(
            random.Range(0, 360),
            random.Range(0.05f, 0.2f),
            random.Range(0.05f, 0.2f),
            random.Range(0.3f, 0.5f),
            random.Range(0.3f, 0.5f));
        CurrentSpeed = speed;

        if (colorSchemeConfig is not null)
        {
            scheme.SetConfig(colorSchemeConfig);
        }

        SceneObject generator = _engine.Instantiate(BackgroundPrefabs.GeneratorPath, GeneratorPosition);
        CurrentObject = generator;

        // Without a main camera the backdrop is still built; only the clear colour is left alone.
        if (Camera.FindMain(_engine) is { } camera)
        {
            camera.BackgroundColor = scheme.Abyss;
        }

        // Whole-number ranges leave out their upper end, so this picks Clouds1, Clouds2 or
        // Clouds3.
        SetUpMesh(generator, BackgroundPrefabs.CloudsName, random.NextInt(), random.Range(200, 800), scheme.Nebula,
            string.Format(CultureInfo.InvariantCulture, CloudsTexture, random.Range(1, 4)), speed.Angle, speed.Nebula);
        SetUpMesh(generator, BackgroundPrefabs.StarsName, random.NextInt(), random.Range(5000, 15000), scheme.DistantStars,
            null, speed.Angle, speed.DistantStars);
        SetUpStars(generator, BackgroundPrefabs.NearStars1Name, random.NextInt(), scheme.StarsFirstStart, scheme.StarsFirstEnd, speed.Angle, speed.NearStars1);
        SetUpStars(generator, BackgroundPrefabs.NearStars2Name, random.NextInt(), scheme.StarsSecondStart, scheme.StarsSecondEnd, speed.Angle, speed.NearStars2);

        // The plane faces the camera already: a turn about x has no meaning on the flat play plane.
        _engine.Instantiate(BackgroundPrefabs.PlanePath, PlanePosition);
    }

    public void DestroyCurrentBackground()
    {
        // An object already destroyed elsewhere is not destroyed again, but the reference is
        // dropped either way.
        if (CurrentObject is { IsDestroyed: false } current)
        {
            current.Destroy();
        }

        CurrentObject = null;
    }

    private ColorScheme ChooseDefault()
    {
        IReadOnlyList<ColorSchemeConfig> configs = BackgroundController.ColorSchemeConfigs;
        int index;
        // An index outside the list is not an error: with 5 schemes, asking for 5 logs a warning
        // and falls back to a random one from 0 to 4. Asking for none is random without a warning.
        if (_schemeIndex is int asked && asked >= 0 && asked < configs.Count)
        {
            index = asked;
        }
        else
        {
            if (_schemeIndex is int wrong)
            {
                _engine.Log.Warning($"There is no colour scheme {wrong}; one of 0 to {configs.Count - 1} is chosen at random.");
            }

            // Only this branch uses up a random number, so a run with a valid fixed index gets
            // different later draws from the same seed.
            index = _engine.Random.Range(0, configs.Count);
        }

        var scheme = new ColorScheme();
        scheme.SetConfig(configs[index]);
        return scheme;
    }

    /// <summary>
    /// Fills one quad layer and sets its drift; a null texture is passed for the distant stars.
    /// </summary>
    private static void SetUpMesh(SceneObject generator, string name, int seed, int quadCount, Color color, string? texture, int angle, float speed)
    {
        SceneObject layer = RequireChild(generator, name);
        BackgroundMesh mesh = layer.GetRequiredComponent<BackgroundMesh>();
        mesh.Seed = seed;
        mesh.QuadCount = quadCount;
        mesh.Color = color;
        mesh.Texture = texture;
        layer.GetRequiredComponent<ConstantRotation>().RotationSpeed = BackgroundController.CreateSpeed(angle, speed);
    }

    private static void SetUpStars(SceneObject generator, string name, int seed, Color start, Color end, int angle, float speed)
    {
        SceneObject layer = RequireChild(generator, name);
        StarBackdrop stars = layer.GetRequiredComponent<StarBackdrop>();
        stars.Seed = seed;
        // The colour runs from start to end while the alpha keys hold at 1 throughout.
        stars.StarColors.SetKeys([(start, 0f), (end, 1f)], [(1f, 0f), (1f, 1f)]);
        // Changing the gradient's keys does not mark the layer for rebuilding, and setting the
        // seed does so only when its value differs. This call makes the new colours show in either
        // case.
        stars.Refresh();
        layer.GetRequiredComponent<ConstantRotation>().RotationSpeed = BackgroundController.CreateSpeed(angle, speed);
    }

    /// <summary>
    /// A prefab lacking an expected layer stops Init with the layer's name in the message.
    /// </summary>
    private static SceneObject RequireChild(SceneObject generator, string name) =>
        generator.FindChild(name) ?? throw new InvalidOperationException($"The backdrop generator has no '{name}'.");
}
