/*
 * Turns a panel's draw list into one vertex array, one index array and a list of batches that a
 * caller can draw in order. Update compares its inputs with those of the last build and, if one
 * differs, lets Build walk the commands, each of which appends triangles through a helper for its
 * kind. The helpers call Use before adding indices, and clip commands go through SetClip; both
 * close the running batch through EndBatch when the state changes. Text takes a detour: the font
 * library calls back into DrawQuad for its glyphs, which relies on a transform stored just before.
 */
using System.Numerics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The triangles of one panel's draw list in play-area pixels, grouped into batches by texture and clip.
/// Rebuilt only when the draw list, the scale or the play area changed, so a still screen costs one
/// draw call per batch and allocates nothing.
/// </summary>
internal sealed class UiGeometry : IFontStashRenderer2
{
    private readonly List<UiBatch> _batches = [];
    private readonly List<Vector2> _outer = [];
    private readonly List<Vector2> _inner = [];
    /// <summary>
    /// Holds the clips to return to, null included, since an unclipped state can also be the one
    /// outside a pushed clip.
    /// </summary>
    private readonly Stack<XnaRectangle?> _clips = new();
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024];
    private int[] _indices = new int[2048];
    private int _vertexCount;
    private int _indexCount;
    /// <summary>
    /// Texture and clip of the batch still being filled; its indices run from _batchIndexStart up
    /// to _indexCount.
    /// </summary>
    private Texture2D? _texture;
    private XnaRectangle? _clip;
    private int _batchIndexStart;
    /// <summary>
    /// Carries glyph pixels to play-area pixels for the current text command. It is a field because
    /// the font's callback has no parameter to pass it through.
    /// </summary>
    private Matrix3x2 _glyphTransform;
    /// <summary>
    /// With -1 here, a list whose version is 0 or more is built on the first Update.
    /// </summary>
    private int _builtVersion = -1;
    private float _builtScale;
    private Vector2 _builtOffset;
    private XnaRectangle _builtArea;

    public GraphicsDevice GraphicsDevice { get; }

    public UiGeometry(GraphicsDevice device)
    {
        GraphicsDevice = device;
    }

    public IReadOnlyList<UiBatch> Batches => _batches;

    /// <summary>
    /// The array is usually longer than VertexCount, and entries past that are left over or blank.
    /// Growth replaces the array, so read it again after each Update instead of keeping a
    /// reference.
    /// </summary>
    public VertexPositionColorTexture[] Vertices => _vertices;

    public int[] Indices => _indices;

    public int VertexCount => _vertexCount;

    /// <summary>Makes the triangles of <paramref name="list"/> unless they are up to date already.</summary>
    /// <param name="list">The panel's draw list.</param>
    /// <param name="scale">Screen pixels per panel unit.</param>
    /// <param name="area">The play area in back-buffer pixels (clips are in back-buffer pixels).</param>
    /// <param name="textures">Images by resource path.</param>
    /// <param name="fonts">The font chain.</param>
    public void Update(UiDrawList list, float scale, XnaRectangle area, TextureCache textures, FontLibrary fonts)
    {
        // Only the version number is compared, not the list itself, so one instance has to stay
        // with one panel's list; two lists with equal versions would look the same here.
        if (list.Version == _builtVersion && scale == _builtScale && area == _builtArea)
        {
            return;
        }

        _builtVersion = list.Version;
        _builtScale = scale;
        _builtArea = area;
        // Must be set before Build, because ToPixels adds it to clips. Vertices don't get this
        // offset: they are measured from the play area's corner, clips from the back buffer's.
        _builtOffset = new Vector2(area.X, area.Y);
        Build(list, scale, textures, fonts);
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // Comes before any index is added, so that a change of texture ends the old batch exactly
        // where this glyph's indices begin.
        Use(texture);
        int first = _vertexCount;
        AddVertex(Glyph(topLeft.Position), topLeft.Color, topLeft.TextureCoordinate);
        AddVertex(Glyph(topRight.Position), topRight.Color, topRight.TextureCoordinate);
        AddVertex(Glyph(bottomLeft.Position), bottomLeft.Color, bottomLeft.TextureCoordinate);
        AddVertex(Glyph(bottomRight.Position), bottomRight.Color, bottomRight.TextureCoordinate);
        AddQuadIndices(first, first + 1, first + 2, first + 3);
    }

    private void Build(UiDrawList list, float scale, TextureCache textures, FontLibrary fonts)
    {
        // Counts go back to zero but the arrays keep their size, so a rebuild of similar length
        // needs no new ones.
        _batches.Clear();
        _clips.Clear();
        _vertexCount = 0;
        _indexCount = 0;
        _texture = null;
        _clip = null;
        _batchIndexStart = 0;
        var toPixels = Matrix3x2.CreateScale(scale);
        ReadOnlySpan<UiVertex> meshVertices = list.VertexData;
        ReadOnlySpan<ushort> meshIndices = list.IndexData;
        foreach (ref readonly UiDrawCommand command in list.Commands)
        {
            // Row-vector order: the command's own transform applies first, then the scale to
            // pixels. Swapping the two would leave translations unscaled.
            Matrix3x2 transform = command.Transform * toPixels;
            switch (command.Kind)
            {
                case UiDrawKind.Background:
                    AddBackground(command, transform, scale, textures.WhitePixel);
                    break;
                case UiDrawKind.Border:
                    AddBorder(command, transform, scale, textures.WhitePixel);
                    break;
                case UiDrawKind.Image:
                    AddImage(command, transform, textures.Get(command.ImagePath));
                    break;
                // Without a font the guard fails and no other case matches, so the text command
                // adds nothing.
                case UiDrawKind.Text when fonts.HasFont:
                    AddText(command, transform, scale, fonts);
                    break;
                case UiDrawKind.Mesh:
                    AddMesh(command, transform, meshVertices, meshIndices, textures.WhitePixel);
                    break;
                case UiDrawKind.PushClip:
                    _clips.Push(_clip);
                    SetClip(ToPixels(command.Rect, scale));
                    break;
                case UiDrawKind.PopClip:
                    // A pop with nothing saved falls back to drawing unclipped.
                    SetClip(_clips.Count > 0 ? _clips.Pop() : null);
                    break;
            }
        }

        // The last batch has no later texture or clip change to close it, so it is closed here.
        EndBatch();
    }

    private void AddBackground(in UiDrawCommand command, Matrix3x2 transform, float scale, Texture2D white)
    {
        Use(white);
        XnaColor color = Premultiplied(command.Color);
        Vector4 radii = UiRoundedBox.FitRadii(command.Rect, command.Radii);
        // Square corners need only 4 vertices and 6 indices, so they skip the fan below.
        if (radii == Vector4.Zero)
        {
            AddQuad(command.Rect, transform, color, new Rect(0f, 0f, 1f, 1f));
            return;
        }

        // Radii are in panel units, so they are scaled first to pick the detail by size on screen.
        // A largest radius of 8 pixels gives 3 segments, hence 4 × (3 + 1) = 16 outline points and
        // 16 triangles.
        int segments = UiRoundedBox.SegmentsFor(MaxComponent(radii) * scale);
        _outer.Clear();
        UiRoundedBox.AppendOutline(_outer, command.Rect, radii, radii, segments);
        int centre = _vertexCount;
        AddVertex(Vector2.Transform(command.Rect.Center, transform), color, XnaVector2.Zero);
        int first = _vertexCount;
        foreach (Vector2 point in _outer)
        {
            AddVertex(Vector2.Transform(point, transform), color, XnaVector2.Zero);
        }

        for (int i = 0; i < _outer.Count; i++)
        {
            // The modulo joins the last outline point to the first, closing the fan around the
            // centre.
            AddTriangle(centre, first + i, first + ((i + 1) % _outer.Count));
        }
    }

    private void AddBorder(in UiDrawCommand command, Matrix3x2 transform, float scale, Texture2D white)
    {
        Use(white);
        XnaColor color = Premultiplied(command.Color);
        Vector4 radii = UiRoundedBox.FitRadii(command.Rect, command.Radii);
        // One segment still writes two points per corner, 8 in all. With zero radii the two
        // coincide, and the quad between them has no area.
        int segments = radii == Vector4.Zero ? 1 : UiRoundedBox.SegmentsFor(MaxComponent(radii) * scale);
        (Rect innerBox, Vector4 innerX, Vector4 innerY) = UiRoundedBox.Inner(command.Rect, radii, command.BorderWidths);
        _outer.Clear();
        _inner.Clear();
        UiRoundedBox.AppendOutline(_outer, command.Rect, radii, radii, segments);
        // The same segment count as the outer outline gives both lists equal length, which the
        // pairing by index below depends on.
        UiRoundedBox.AppendOutline(_inner, innerBox, innerX, innerY, segments);
        int first = _vertexCount;
        for (int i = 0; i < _outer.Count; i++)
        {
            // Outer and inner points alternate, so pair i sits at first + 2i and first + 2i + 1.
            AddVertex(Vector2.Transform(_outer[i], transform), color, XnaVector2.Zero);
            AddVertex(Vector2.Transform(_inner[i], transform), color, XnaVector2.Zero);
        }

        int count = _outer.Count;
        for (int i = 0; i < count; i++)
        {
            int next = (i + 1) % count;
            int outerA = first + (2 * i);
            int innerA = outerA + 1;
            int outerB = first + (2 * next);
            int innerB = outerB + 1;
            AddTriangle(outerA, outerB, innerA);
            AddTriangle(innerA, outerB, innerB);
        }
    }

    private void AddImage(in UiDrawCommand command, Matrix3x2 transform, Texture2D texture)
    {
        Use(texture);
        AddQuad(command.Rect, transform, Premultiplied(command.Color), command.SourceRect);
    }

    private void AddText(in UiDrawCommand command, Matrix3x2 transform, float scale, FontLibrary fonts)
    {
        if (command.Text is not { } text || command.TextLength <= 0)
        {
            return;
        }

        // Glyphs are rasterised at the size they appear on the screen, then placed in element units.
        SpriteFontBase font = fonts.Get(command.FontSize * scale);
        // Divides by the size the font reports, not the one asked for, so a different size still
        // comes out right. At font size 20 and scale 1.5, a 30-pixel font gives 20 / 30 units per
        // glyph pixel, which the scale turns back into one screen pixel.
        float unitsPerGlyphPixel = command.FontSize / font.FontSize;
        _glyphTransform = Matrix3x2.CreateScale(unitsPerGlyphPixel) * Matrix3x2.CreateTranslation(command.Rect.X, command.Rect.Y) * transform;
        font.DrawText(this, new StringSegment(text, command.TextStart, command.TextLength), XnaVector2.Zero, Premultiplied(command.Color));
    }

    private void AddMesh(in UiDrawCommand command, Matrix3x2 transform, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<ushort> indices, Texture2D white)
    {
        Use(white);
        // Only the alpha of the command's colour is used; the hue comes from each vertex's tint,
        // multiplied by the combined alpha as in Premultiplied.
        float opacity = command.Color.A;
        int first = _vertexCount;
        foreach (UiVertex vertex in vertices.Slice(command.VertexStart, command.VertexCount))
        {
            UiColor32 tint = vertex.Tint;
            float a = tint.A / 255f * opacity;
            var color = new XnaColor(tint.R / 255f * a, tint.G / 255f * a, tint.B / 255f * a, a);
            AddVertex(Vector2.Transform(new Vector2(vertex.Position.X, vertex.Position.Y), transform), color, XnaVector2.Zero);
        }

        EnsureIndices(command.IndexCount);
        foreach (ushort index in indices.Slice(command.IndexStart, command.IndexCount))
        {
            // Mesh indices count from the command's own first vertex, so adding first moves them
            // to where its vertices landed in the shared array.
            _indices[_indexCount++] = first + index;
        }
    }

    private void AddQuad(Rect rect, Matrix3x2 transform, XnaColor color, Rect uv)
    {
        int first = _vertexCount;
        AddVertex(Vector2.Transform(new Vector2(rect.X, rect.Y), transform), color, new XnaVector2(uv.X, uv.Y));
        AddVertex(Vector2.Transform(new Vector2(rect.XMax, rect.Y), transform), color, new XnaVector2(uv.XMax, uv.Y));
        AddVertex(Vector2.Transform(new Vector2(rect.X, rect.YMax), transform), color, new XnaVector2(uv.X, uv.YMax));
        AddVertex(Vector2.Transform(new Vector2(rect.XMax, rect.YMax), transform), color, new XnaVector2(uv.XMax, uv.YMax));
        AddQuadIndices(first, first + 1, first + 2, first + 3);
    }

    private Vector2 Glyph(XnaVector3 position) => Vector2.Transform(new Vector2(position.X, position.Y), _glyphTransform);

    private void AddVertex(Vector2 pixel, XnaColor color, XnaVector2 uv)
    {
        if (_vertexCount == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        _vertices[_vertexCount++] = new VertexPositionColorTexture(new XnaVector3(pixel.X, pixel.Y, 0f), color, uv);
    }

    private void AddQuadIndices(int topLeft, int topRight, int bottomLeft, int bottomRight)
    {
        AddTriangle(topLeft, topRight, bottomLeft);
        AddTriangle(bottomLeft, topRight, bottomRight);
    }

    private void AddTriangle(int a, int b, int c)
    {
        EnsureIndices(3);
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    private void EnsureIndices(int more)
    {
        // A loop, because a mesh can ask for more than one doubling provides: from 2048, a need of
        // 5000 goes through 4096 to 8192.
        while (_indexCount + more > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }
    }

    private void Use(Texture2D texture)
    {
        if (texture != _texture)
        {
            EndBatch();
            _texture = texture;
        }
    }

    private void SetClip(XnaRectangle? clip)
    {
        if (clip != _clip)
        {
            // The batch is closed before the new clip is stored, since EndBatch records the clip
            // its triangles were added under.
            EndBatch();
            _clip = clip;
        }
    }

    private void EndBatch()
    {
        // State changes with no triangles between them leave no empty batch behind.
        if (_texture is not null && _indexCount > _batchIndexStart)
        {
            _batches.Add(new UiBatch(_texture, _clip, _batchIndexStart, _indexCount - _batchIndexStart));
        }

        _batchIndexStart = _indexCount;
    }

    private XnaRectangle ToPixels(Rect rect, float scale)
    {
        // Edges round outwards so that partly covered pixels stay visible. With scale 1.5 and
        // offset 10, a rect from 3 to 8 spans 14.5 to 22 and becomes 14 to 22. Negative sizes
        // become zero.
        int left = (int)MathF.Floor((rect.X * scale) + _builtOffset.X);
        int top = (int)MathF.Floor((rect.Y * scale) + _builtOffset.Y);
        int right = (int)MathF.Ceiling((rect.XMax * scale) + _builtOffset.X);
        int bottom = (int)MathF.Ceiling((rect.YMax * scale) + _builtOffset.Y);
        return new XnaRectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static XnaColor Premultiplied(UiColor color)
    {
        // Colour is multiplied by alpha because the pass draws with BlendState.AlphaBlend, which
        // expects that: (1, 0.5, 0) at alpha 0.5 becomes (0.5, 0.25, 0). Clamping first keeps each
        // channel no greater than alpha.
        float a = Math.Clamp(color.A, 0f, 1f);
        return new XnaColor(Math.Clamp(color.R, 0f, 1f) * a, Math.Clamp(color.G, 0f, 1f) * a, Math.Clamp(color.B, 0f, 1f) * a, a);
    }

    private static float MaxComponent(Vector4 v) => MathF.Max(MathF.Max(v.X, v.Y), MathF.Max(v.Z, v.W));
}
