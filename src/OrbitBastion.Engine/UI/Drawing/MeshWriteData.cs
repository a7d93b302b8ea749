namespace OrbitBastion.Engine.UI;

/// <summary>Room for one mesh in the draw list; fill all vertices and indices before the next allocation.</summary>
public readonly struct MeshWriteData
{
    private readonly UiDrawList _list;
    private readonly int _vertexStart;
    private readonly int _indexStart;

    internal MeshWriteData(UiDrawList list, int vertexStart, int vertexCount, int indexStart, int indexCount)
    {
        _list = list;
        _vertexStart = vertexStart;
        _indexStart = indexStart;
        VertexCount = vertexCount;
        IndexCount = indexCount;
    }

    public int VertexCount { get; }

    public int IndexCount { get; }

    public void SetAllVertices(ReadOnlySpan<UiVertex> vertices) =>
        vertices[..VertexCount].CopyTo(_list.Vertices.AsSpan(_vertexStart, VertexCount));

    /// <summary>Indices count from 0 at this mesh's first vertex.</summary>
    public void SetAllIndices(ReadOnlySpan<ushort> indices) =>
        indices[..IndexCount].CopyTo(_list.Indices.AsSpan(_indexStart, IndexCount));
}
