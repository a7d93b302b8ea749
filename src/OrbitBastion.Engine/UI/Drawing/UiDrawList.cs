namespace OrbitBastion.Engine.UI;

/// <summary>What a panel draws, in order, rebuilt only when something changed. Buffers are reused.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];
    private UiVertex[] _vertices = new UiVertex[1024];
    private ushort[] _indices = new ushort[2048];

    // The list before the current rebuild: unchanged subtrees are copied from it.
    private UiDrawCommand[] _previousCommands = new UiDrawCommand[256];
    private UiVertex[] _previousVertices = new UiVertex[1024];
    private ushort[] _previousIndices = new ushort[2048];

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

    /// <summary>Starts a new list; the old one stays readable for <see cref="CopyFromPrevious"/> until the next rebuild.</summary>
    internal void BeginRebuild()
    {
        (_commands, _previousCommands) = (_previousCommands, _commands);
        (_vertices, _previousVertices) = (_previousVertices, _vertices);
        (_indices, _previousIndices) = (_previousIndices, _indices);
        Clear();
    }

    /// <summary>Appends a subtree's commands, vertices and indices from the previous list and moves its ranges to where they now are.</summary>
    internal void CopyFromPrevious(ref DrawCache cache)
    {
        int commands = cache.CommandEnd - cache.CommandStart;
        int vertices = cache.VertexEnd - cache.VertexStart;
        int indices = cache.IndexEnd - cache.IndexStart;
        EnsureRoom(commands, vertices, indices);
        int vertexShift = VertexCount - cache.VertexStart;
        int indexShift = IndexCount - cache.IndexStart;
        Array.Copy(_previousCommands, cache.CommandStart, _commands, Count, commands);
        if (vertices > 0 || indices > 0)
        {
            for (int i = Count; i < Count + commands; i++)
            {
                if (_commands[i].Kind == UiDrawKind.Mesh)
                {
                    _commands[i].VertexStart += vertexShift;
                    _commands[i].IndexStart += indexShift;
                }
            }

            Array.Copy(_previousVertices, cache.VertexStart, _vertices, VertexCount, vertices);
            Array.Copy(_previousIndices, cache.IndexStart, _indices, IndexCount, indices);
        }

        cache.CommandStart = Count;
        cache.VertexStart = VertexCount;
        cache.IndexStart = IndexCount;
        Count += commands;
        VertexCount += vertices;
        IndexCount += indices;
        cache.CommandEnd = Count;
        cache.VertexEnd = VertexCount;
        cache.IndexEnd = IndexCount;
        cache.Version = Version;
    }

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
        EnsureRoom(1, vertexCount, indexCount);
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

    private void EnsureRoom(int commands, int vertices, int indices)
    {
        while (Count + commands > _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        while (VertexCount + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        while (IndexCount + indices > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }
    }
}
