using System.Numerics;
using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Engine.Rendering;

/// <summary>
/// A layer of the sky behind the play plane: quads laid out on a square tile that repeats in every
/// direction and scrolls. The sky is infinitely far, so the tile's size follows the height of the view,
/// never the camera's position or zoom. Hosts may keep the drawn tile and redraw it only when
/// <see cref="Version"/> changes; <see cref="Tint"/> and <see cref="Scroll"/> apply on top.
/// </summary>
public sealed class SkyLayerRenderer : Renderer
{
    /// <summary>The quads of the tile. Call <see cref="MarkChanged"/> after changing them.</summary>
    public List<SkyQuad> Quads { get; } = [];

    /// <summary>Resource path of the quad texture; null draws a soft round dot.</summary>
    public string? Texture { get; set; }

    /// <summary>Colour multiplied with every quad.</summary>
    public Color Tint { get; set; } = Color.White;

    public BlendMode Blend { get; set; } = BlendMode.Additive;

    /// <summary>How far the tile has moved, in tiles.</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>The tile's side as a multiple of the view's height.</summary>
    public float TileScale { get; set; } = 1f;

    /// <summary>True: the tile repeats to cover the view; false: one tile stretched over the whole view.</summary>
    public bool Repeats { get; set; } = true;

    /// <summary>Grows whenever the quads change.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the host that the quads changed.</summary>
    public void MarkChanged() => Version++;
}
