using System.Numerics;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Randomness;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Presentation;

/// <summary>
/// A sky layer of bright near stars laid out from a seed, each coloured from a point of
/// <see cref="StarColors"/>. It fills the <see cref="SkyLayerRenderer"/> of its object.
/// </summary>
public sealed class StarBackdrop : Component
{
    public const string StarTexture = "Textures/Star";

    private int _seed;
    private bool _dirty = true;
    private SkyLayerRenderer? _layer;

    public int Seed
    {
        get => _seed;
        set
        {
            if (_seed != value)
            {
                _seed = value;
                _dirty = true;
            }
        }
    }

    /// <summary>How many stars one tile holds.</summary>
    public int StarCount { get; set; } = 180;

    /// <summary>The colours stars are drawn from; call <see cref="Refresh"/> after changing its keys.</summary>
    public Gradient StarColors { get; } = new();

    /// <summary>Lays the stars out again (after the colours changed).</summary>
    public void Refresh() => _dirty = true;

    protected override void Awake()
    {
        _layer = SceneObject.GetComponent<SkyLayerRenderer>() ?? SceneObject.AddComponent<SkyLayerRenderer>();
    }

    protected override void LateUpdate()
    {
        if (_dirty)
        {
            Rebuild();
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        SkyLayerRenderer layer = _layer!;
        layer.Quads.Clear();
        layer.Texture = StarTexture;
        layer.Blend = BlendMode.Additive;
        layer.TileScale = 1.25f;
        var random = new GameRandom(_seed);
        for (int i = 0; i < StarCount; i++)
        {
            Color color = StarColors.Evaluate(random.Value);
            // Many small stars and a handful of large ones.
            float size = 0.008f + 0.03f * MathF.Pow(random.Value, 4f);
            float brightness = 0.45f + 0.55f * random.Value;
            layer.Quads.Add(new SkyQuad(new Vector2(random.Value, random.Value), size, random.Range(0f, 90f), color.WithAlpha(color.A * brightness)));
        }

        layer.MarkChanged();
    }
}
