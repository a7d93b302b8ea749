using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>A run of triangles that share one texture and one clip rectangle (play-area pixels; null draws unclipped).</summary>
internal readonly record struct UiBatch(Texture2D Texture, Rectangle? Clip, int IndexStart, int IndexCount);
