using System.Numerics;
using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Engine.Rendering;

/// <summary>One quad of a sky layer: centre and size in tile units (the tile is 1 by 1), a turn and a colour.</summary>
public readonly record struct SkyQuad(Vector2 Position, float Size, float Rotation, Color Color);
