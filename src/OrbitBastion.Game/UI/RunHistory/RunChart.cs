using System.Numerics;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.History;

namespace OrbitBastion.Game.UI.RunHistory;

/// <summary>
/// A bar chart of one history series drawn as a mesh of its own: one quad per bar, scaled to the tallest,
/// in the colour of the custom style property "--bar-color", over a base line.
/// </summary>
public sealed class RunChart : VisualElement
{
    public const string UssClassName = "run-chart";
    public const string BarColorProperty = "--bar-color";

    // A share of each bar's slot left free, so neighbouring bars read apart.
    private const float GapShare = 0.25f;
    private const float BaseLineHeight = 2f;

    // Room for every bar and the base line, made once.
    private readonly UiVertex[] _vertices = new UiVertex[4 * (RunChartSeries.MaxBars + 1)];
    private readonly ushort[] _indices = new ushort[6 * (RunChartSeries.MaxBars + 1)];
    private UiColor _color = new(0.45f, 0.75f, 1f, 1f);
    private RunChartSeries? _series;

    public RunChart()
    {
        AddToClassList(UssClassName);
        RegisterCallback<CustomStyleResolvedEvent>(OnCustomStyleResolved);
        GenerateVisualContent = GenerateVisual;
    }

    public RunChartSeries? Series
    {
        get => _series;
        set
        {
            _series = value;
            MarkDirtyRepaint();
        }
    }

    /// <summary>The quads of the last drawing (bars and base line), for inspection.</summary>
    public int DrawnQuads { get; private set; }

    /// <summary>The vertices of the last drawing.</summary>
    public ReadOnlySpan<UiVertex> DrawnVertices => _vertices.AsSpan(0, 4 * DrawnQuads);

    private void OnCustomStyleResolved(CustomStyleResolvedEvent evt)
    {
        if (evt.TryGetColor(BarColorProperty, out UiColor color) && color != _color)
        {
            _color = color;
            MarkDirtyRepaint();
        }
    }

    private void GenerateVisual(MeshGenerationContext context)
    {
        Rect content = ContentRect;
        DrawnQuads = 0;
        if (content.Width < 2f || content.Height < 2f)
        {
            return;
        }

        UiColor32 tint = _color.ToColor32();
        float bottom = content.Height;
        int quads = 0;
        AddQuad(ref quads, 0f, bottom - BaseLineHeight, content.Width, bottom, tint);
        if (_series is { IsEmpty: false } series)
        {
            float slot = content.Width / series.Values.Count;
            float scale = series.Maximum > 0f ? (bottom - BaseLineHeight) / series.Maximum : 0f;
            for (int i = 0; i < series.Values.Count; i++)
            {
                float height = series.Values[i] * scale;
                if (height < 0.5f)
                {
                    continue;
                }

                float left = (i * slot) + (slot * GapShare / 2f);
                AddQuad(ref quads, left, bottom - BaseLineHeight - height, left + (slot * (1f - GapShare)), bottom - BaseLineHeight, tint);
            }
        }

        DrawnQuads = quads;
        MeshWriteData mesh = context.Allocate(4 * quads, 6 * quads);
        mesh.SetAllVertices(_vertices.AsSpan(0, 4 * quads));
        mesh.SetAllIndices(_indices.AsSpan(0, 6 * quads));
    }

    private void AddQuad(ref int quads, float left, float top, float right, float bottom, UiColor32 tint)
    {
        int v = 4 * quads;
        _vertices[v] = new UiVertex(new Vector3(left, top, UiVertex.NearZ), tint);
        _vertices[v + 1] = new UiVertex(new Vector3(right, top, UiVertex.NearZ), tint);
        _vertices[v + 2] = new UiVertex(new Vector3(right, bottom, UiVertex.NearZ), tint);
        _vertices[v + 3] = new UiVertex(new Vector3(left, bottom, UiVertex.NearZ), tint);
        int at = 6 * quads;
        _indices[at] = (ushort)v;
        _indices[at + 1] = (ushort)(v + 1);
        _indices[at + 2] = (ushort)(v + 2);
        _indices[at + 3] = (ushort)v;
        _indices[at + 4] = (ushort)(v + 2);
        _indices[at + 5] = (ushort)(v + 3);
        quads++;
    }
}
