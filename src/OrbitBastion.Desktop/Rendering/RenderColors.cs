using XnaColor = Microsoft.Xna.Framework.Color;
using EngineColor = OrbitBastion.Engine.Mathematics.Color;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>Engine colours as the sprite batch wants them: premultiplied by their opacity.</summary>
public static class RenderColors
{
    public static XnaColor Premultiplied(EngineColor color)
    {
        float a = Math.Clamp(color.A, 0f, 1f);
        return new XnaColor(Math.Clamp(color.R, 0f, 1f) * a, Math.Clamp(color.G, 0f, 1f) * a, Math.Clamp(color.B, 0f, 1f) * a, a);
    }

    /// <summary>An opaque colour for clearing.</summary>
    public static XnaColor Opaque(EngineColor color) =>
        new(Math.Clamp(color.R, 0f, 1f), Math.Clamp(color.G, 0f, 1f), Math.Clamp(color.B, 0f, 1f), 1f);
}
