namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// How a tile lies on the view: view pixel <see cref="OriginX"/>, <see cref="OriginY"/> shows the tile's
/// corner, and each view pixel spans so many texels; a repeating tile wraps, another is clamped at its edges.
/// </summary>
internal readonly record struct SkyMapping(float OriginX, float OriginY, float TexelsPerPixelX, float TexelsPerPixelY, bool Repeats);
