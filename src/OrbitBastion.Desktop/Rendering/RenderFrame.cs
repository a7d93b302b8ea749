using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Engine.Core;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>What a pass draws with: the device, one shared sprite batch, the play area, textures and fonts.</summary>
public sealed class RenderFrame
{
    private BlendState? _blend;
    private SamplerState? _sampler;
    private DepthStencilState? _depth;
    private bool _open;

    internal RenderFrame(GraphicsDevice device, GameEngine engine, TextureCache textures, FontLibrary fonts)
    {
        Device = device;
        Engine = engine;
        Textures = textures;
        Fonts = fonts;
        Batch = new SpriteBatch(device);
    }

    public GraphicsDevice Device { get; }

    public GameEngine Engine { get; }

    public SpriteBatch Batch { get; }

    public TextureCache Textures { get; }

    public FontLibrary Fonts { get; }

    /// <summary>The phone-shaped area of the window this frame draws in.</summary>
    internal PlayArea Area { get; set; }

    /// <summary>Frames drawn so far, this one included.</summary>
    public int Number { get; internal set; }

    /// <summary>True when a screen paints over the whole view, so the world behind it need not be drawn.</summary>
    public bool WorldCovered { get; internal set; }

    /// <summary>The first UI document that can be seen: the topmost one that covers the view, else 0.</summary>
    public int FirstShownDocument { get; internal set; }

    /// <summary>
    /// The UI document whose opaque box hides, inside it, the world and the documents below it, or -1.
    /// Drawing to the window is then depth-tested against the box (see <see cref="OpaqueCover"/>).
    /// </summary>
    public int HiddenBelowDocument { get; internal set; } = -1;

    /// <summary>What the world's drawing is tested against: the box of <see cref="HiddenBelowDocument"/>, or nothing.</summary>
    public DepthStencilState WorldDepth => HiddenBelowDocument >= 0 ? OpaqueCover.Outside : DepthStencilState.None;

    /// <summary>Makes the batch draw with <paramref name="blend"/> and <paramref name="sampler"/>, flushing only when they change.</summary>
    public void Use(BlendState blend, SamplerState? sampler = null)
    {
        sampler ??= SamplerState.LinearClamp;
        DepthStencilState depth = WorldDepth;
        if (_open && blend == _blend && sampler == _sampler && depth == _depth)
        {
            return;
        }

        Flush();
        Batch.Begin(SpriteSortMode.Deferred, blend, sampler, depth, RasterizerState.CullNone);
        _blend = blend;
        _sampler = sampler;
        _depth = depth;
        _open = true;
    }

    /// <summary>Draws what the batch holds.</summary>
    public void Flush()
    {
        if (_open)
        {
            Batch.End();
            _open = false;
        }
    }
}
