using System.Numerics;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Randomness;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Presentation;

/// <summary>
/// A sky layer of many quads laid out from a seed: with a texture, soft clouds gathered into a few
/// nebulae; without one, a field of faint distant stars. The same seed and count always give the same
/// layout. It fills the <see cref="SkyLayerRenderer"/> of its object.
/// </summary>
public sealed class BackgroundMesh : Component
{
    private int _seed;
    private int _quadCount = 100;
    private string? _texture;
    private Color _color = Color.White;
    private bool _dirty = true;
    private SkyLayerRenderer? _layer;

    public int Seed
    {
        get => _seed;
        set => Set(ref _seed, value);
    }

    public int QuadCount
    {
        get => _quadCount;
        set => Set(ref _quadCount, Math.Max(0, value));
    }

    /// <summary>The material's colour: the tint of every quad.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_layer is not null)
            {
                _layer.Tint = value;
            }
        }
    }

    /// <summary>The material's texture; null lays out stars.</summary>
    public string? Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    protected override void Awake()
    {
        _layer = SceneObject.GetComponent<SkyLayerRenderer>() ?? SceneObject.AddComponent<SkyLayerRenderer>();
        _layer.Tint = _color;
    }

    protected override void LateUpdate()
    {
        if (_dirty)
        {
            Rebuild();
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        SkyLayerRenderer layer = _layer!;
        layer.Quads.Clear();
        layer.Texture = _texture;
        var random = new GameRandom(_seed);
        if (_texture is null)
        {
            LayOutStars(layer, random);
        }
        else
        {
            LayOutClouds(layer, random);
        }

        layer.MarkChanged();
    }

    private void LayOutStars(SkyLayerRenderer layer, GameRandom random)
    {
        layer.Blend = BlendMode.Additive;
        layer.TileScale = 2f;
        for (int i = 0; i < _quadCount; i++)
        {
            // Most stars are barely there; a few stand out.
            float brightness = MathF.Pow(random.Value, 2.2f);
            float size = 0.0012f + 0.0022f * MathF.Pow(random.Value, 3f);
            layer.Quads.Add(new SkyQuad(new Vector2(random.Value, random.Value), size, 0f, Color.White.WithAlpha(0.25f + 0.75f * brightness)));
        }
    }

    private void LayOutClouds(SkyLayerRenderer layer, GameRandom random)
    {
        layer.Blend = BlendMode.Additive;
        layer.TileScale = 1.4f;
        int nebulae = random.Range(4, 8);
        Span<Vector2> centres = stackalloc Vector2[nebulae];
        Span<float> spreads = stackalloc float[nebulae];
        for (int n = 0; n < nebulae; n++)
        {
            centres[n] = new Vector2(random.Value, random.Value);
            spreads[n] = random.Range(0.08f, 0.2f);
        }

        for (int i = 0; i < _quadCount; i++)
        {
            int n = random.Range(0, nebulae);
            // A rough bell around the nebula's centre; the tile wraps, so no position is out of range.
            Vector2 offset = new Vector2(Bell(random), Bell(random)) * spreads[n];
            Vector2 position = centres[n] + offset;
            position = new Vector2(position.X - MathF.Floor(position.X), position.Y - MathF.Floor(position.Y));
            float size = random.Range(0.12f, 0.4f);
            float alpha = random.Range(0.05f, 0.16f);
            layer.Quads.Add(new SkyQuad(position, size, random.Range(0f, 360f), Color.White.WithAlpha(alpha)));
        }
    }

    private static float Bell(GameRandom random) => (random.Value + random.Value + random.Value - 1.5f) * 1.4f;
}
