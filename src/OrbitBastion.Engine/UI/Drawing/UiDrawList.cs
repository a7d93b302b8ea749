using System.Numerics;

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

    private int _boxVersion = -1;
    private Vector2 _boxPanelSize;
    private Rect? _box;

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

    /// <summary>
    /// True when the list paints an opaque, square-cornered, unclipped box over all of
    /// <paramref name="panelSize"/>: whatever lies behind the panel cannot be seen.
    /// </summary>
    public bool CoversWhole(Vector2 panelSize) =>
        OpaqueBox(panelSize) is { } box && box.Width >= panelSize.X && box.Height >= panelSize.Y;

    /// <summary>
    /// The largest part of <paramref name="panelSize"/> that an opaque, square-cornered, unturned and
    /// unclipped box of the list paints over, in panel units, or null: whatever lies behind the panel
    /// there cannot be seen.
    /// </summary>
    public Rect? OpaqueBox(Vector2 panelSize)
    {
        if (_boxVersion != Version || _boxPanelSize != panelSize)
        {
            _boxVersion = Version;
            _boxPanelSize = panelSize;
            _box = FindOpaqueBox(new Rect(0f, 0f, panelSize.X, panelSize.Y));
        }

        return _box;
    }

    private Rect? FindOpaqueBox(Rect panel)
    {
        Rect? largest = null;
        int clipDepth = 0;
        foreach (ref readonly UiDrawCommand command in Commands)
        {
            switch (command.Kind)
            {
                case UiDrawKind.PushClip:
                    clipDepth++;
                    break;
                case UiDrawKind.PopClip:
                    clipDepth = Math.Max(0, clipDepth - 1);
                    break;
                case UiDrawKind.Background when clipDepth == 0 && Opaque(command) is { } painted && Rect.Intersect(painted, panel) is { Width: > 0f, Height: > 0f } box:
                    if (largest is not { } known || box.Width * box.Height > known.Width * known.Height)
                    {
                        largest = box;
                    }

                    break;
            }
        }

        return largest;
    }

    private static Rect? Opaque(in UiDrawCommand command)
    {
        Matrix3x2 m = command.Transform;
        // Only a box that is neither turned nor rounded nor see-through hides everything under it.
        if (command.Color.A < 1f || command.Radii != Vector4.Zero || m.M12 != 0f || m.M21 != 0f || m.M11 <= 0f || m.M22 <= 0f)
        {
            return null;
        }

        Rect box = command.Rect;
        float left = (box.X * m.M11) + m.M31;
        float top = (box.Y * m.M22) + m.M32;
        return new Rect(left, top, box.Width * m.M11, box.Height * m.M22);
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
