using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// One thing to draw, in order. Geometry is in the element's own coordinates; <see cref="Transform"/>
/// maps it to panel coordinates. Colours already carry the opacity of the element and its ancestors.
/// </summary>
[SuppressMessage("Design", "CA1051", Justification = "Plain draw data filled in place in the reused draw list.")]
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Matrix3x2 Transform;

    /// <summary>The box (or, for clips, the clip rectangle in panel coordinates).</summary>
    public Rect Rect;
    public UiColor Color;

    /// <summary>Corner radii: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector4 Radii;

    /// <summary>Border widths: left, top, right, bottom.</summary>
    public Vector4 BorderWidths;

    /// <summary>Images: the texture's resource path and the part of it to show (0…1).</summary>
    public string? ImagePath;
    public Rect SourceRect;

    /// <summary>Text: the whole string and the line's span of it.</summary>
    public string? Text;
    public int TextStart;
    public int TextLength;
    public float FontSize;

    /// <summary>Meshes: ranges of the list's vertex and index buffers.</summary>
    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;
}
