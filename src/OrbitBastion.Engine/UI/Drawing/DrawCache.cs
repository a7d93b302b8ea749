using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// Where an element's subtree sits in the draw list it was last written to, and what it was drawn
/// under; a subtree drawn under the same conditions with nothing changed inside is copied, not walked.
/// </summary>
internal struct DrawCache
{
    /// <summary>The draw list version that holds the ranges; 0 for none.</summary>
    public int Version;
    public int CommandStart;
    public int CommandEnd;
    public int VertexStart;
    public int VertexEnd;
    public int IndexStart;
    public int IndexEnd;
    public Matrix3x2 ParentWorld;
    public DrawListBuilder.DrawState State;
    public Rect Layout;
    public Vector2 ParentSize;
}
