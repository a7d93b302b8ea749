using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Rendering;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>The blend states of the engine's blend modes, for premultiplied colours and textures.</summary>
public static class BlendStates
{
    /// <summary>Adds premultiplied light; the built-in additive state would weigh it by opacity a second time.</summary>
    public static readonly BlendState PremultipliedAdditive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    public static BlendState For(BlendMode mode) => mode == BlendMode.Additive ? PremultipliedAdditive : BlendState.AlphaBlend;
}
