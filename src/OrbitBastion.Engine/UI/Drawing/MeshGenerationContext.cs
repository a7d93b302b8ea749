namespace OrbitBastion.Engine.UI;

/// <summary>Handed to an element's geometry builder while the draw list is made.</summary>
public sealed class MeshGenerationContext
{
    private UiDrawList _list = null!;
    private DrawListBuilder.DrawState _state;

    /// <summary>The element being drawn.</summary>
    public VisualElement VisualElement { get; private set; } = null!;

    /// <summary>Reserves a mesh of <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices.</summary>
    public MeshWriteData Allocate(int vertexCount, int indexCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        if (vertexCount > ushort.MaxValue + 1)
        {
            throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount, "16-bit indices reach at most 65536 vertices.");
        }

        return _list.AddMesh(VisualElement, _state, vertexCount, indexCount);
    }

    internal void Begin(UiDrawList list, VisualElement element, DrawListBuilder.DrawState state)
    {
        _list = list;
        VisualElement = element;
        _state = state;
    }
}
