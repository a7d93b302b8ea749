using OrbitBastion.Engine.UI;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Which images the shown screens draw now, read from their draw lists again only when one of them was
/// rebuilt. A camera's picture that no screen shows need not be drawn.
/// </summary>
internal sealed class ShownPictures
{
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);
    private readonly Dictionary<UiDrawList, int> _versions = [];

    public bool Contains(string path) => _paths.Contains(path);

    /// <summary>Reads <paramref name="lists"/>, the draw lists of the shown screens, if any changed since the last call.</summary>
    public void Update(IReadOnlyList<UiDrawList> lists)
    {
        if (!Changed(lists))
        {
            return;
        }

        _paths.Clear();
        _versions.Clear();
        foreach (UiDrawList list in lists)
        {
            _versions[list] = list.Version;
            foreach (ref readonly UiDrawCommand command in list.Commands)
            {
                if (command.Kind == UiDrawKind.Image && command.ImagePath is { } path)
                {
                    _paths.Add(path);
                }
            }
        }
    }

    private bool Changed(IReadOnlyList<UiDrawList> lists)
    {
        if (lists.Count != _versions.Count)
        {
            return true;
        }

        foreach (UiDrawList list in lists)
        {
            if (!_versions.TryGetValue(list, out int version) || version != list.Version)
            {
                return true;
            }
        }

        return false;
    }
}
