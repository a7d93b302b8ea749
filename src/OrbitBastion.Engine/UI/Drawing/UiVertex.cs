using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>A vertex of an element's own geometry: position in the element's coordinates and a colour.</summary>
[SuppressMessage("Design", "CA1051", Justification = "Plain vertex data, written in place into reused buffers.")]
public struct UiVertex
{
    /// <summary>The depth every interface vertex carries.</summary>
    public const float NearZ = 0f;

    public Vector3 Position;
    public UiColor32 Tint;

    public UiVertex(Vector3 position, UiColor32 tint)
    {
        Position = position;
        Tint = tint;
    }
}
