namespace OrbitBastion.Engine.UI;

/// <summary>What a panel draws, in order, rebuilt only when something changed. Buffers are reused.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];
    private UiVertex[] _vertices = new UiVertex[1024];
    private ushort[] _indices = new ushort[2048];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Bumped every rebuild, so a renderer can tell a new list from the old one.</summary>
    public int Version { get; private set; }

    internal UiVertex[] Vertices => _vertices;

    internal ushort[] Indices => _indices;

    public ReadOnlySpan<UiVertex> VertexData => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<ushort> IndexData => _indices.AsSpan(0, IndexCount);

    internal void Clear()
    {
        Count = 0;
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }

    internal ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref UiDrawCommand command = ref _commands[Count++];
        command = default;
        command.Kind = kind;
        return ref command;
    }

    internal MeshWriteData AddMesh(VisualElement element, DrawListBuilder.DrawState state, int vertexCount, int indexCount)
    {
        while (VertexCount + vertexCount > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        while (IndexCount + indexCount > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }

        ref UiDrawCommand command = ref Add(UiDrawKind.Mesh);
        command.Transform = element.WorldTransform;
        command.Color = new UiColor(1f, 1f, 1f, state.Opacity);
        command.VertexStart = VertexCount;
        command.VertexCount = vertexCount;
        command.IndexStart = IndexCount;
        command.IndexCount = indexCount;
        var data = new MeshWriteData(this, VertexCount, vertexCount, IndexCount, indexCount);
        VertexCount += vertexCount;
        IndexCount += indexCount;
        return data;
    }
}
