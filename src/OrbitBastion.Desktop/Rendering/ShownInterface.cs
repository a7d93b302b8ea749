using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// What the shown screens draw, command by command, so that a screen rebuilt with only a part slid by less
/// than half a pixel (a nodding pointer near the end of its swing) counts as unchanged, as a sprite does.
/// Everything but where a command is placed must match exactly; a screen that draws its own triangles
/// must match exactly.
/// </summary>
internal sealed class ShownInterface
{
    private readonly List<Shown> _documents = [];
    private int _count;

    /// <summary>Records the draw lists of the documents shown from <paramref name="first"/> up.</summary>
    public void Record(IReadOnlyList<UIDocument> documents, int first)
    {
        _count = 0;
        for (int i = first; i < documents.Count; i++)
        {
            if (_documents.Count == _count)
            {
                _documents.Add(new Shown());
            }

            _documents[_count++].Take(documents[i].Panel);
        }
    }

    /// <summary>True when the documents shown from <paramref name="first"/> up would look different from the recorded ones.</summary>
    public bool Differs(IReadOnlyList<UIDocument> documents, int first)
    {
        if (documents.Count - first != _count)
        {
            return true;
        }

        for (int i = 0; i < _count; i++)
        {
            if (_documents[i].Differs(documents[first + i].Panel))
            {
                return true;
            }
        }

        return false;
    }

    private sealed class Shown
    {
        private UiDrawCommand[] _commands = new UiDrawCommand[256];
        private int _count;
        private int _version;
        private object? _panel;
        private float _scale;

        public void Take(Panel panel)
        {
            UiDrawList list = panel.DrawList;
            _panel = panel;
            _version = list.Version;
            _scale = panel.Scale;
            ReadOnlySpan<UiDrawCommand> commands = list.Commands;
            if (_commands.Length < commands.Length)
            {
                _commands = new UiDrawCommand[Math.Max(commands.Length, _commands.Length * 2)];
            }

            commands.CopyTo(_commands);
            _count = commands.Length;
        }

        public bool Differs(Panel panel)
        {
            UiDrawList list = panel.DrawList;
            if (!ReferenceEquals(_panel, panel) || panel.Scale != _scale)
            {
                return true;
            }

            if (list.Version == _version)
            {
                return false;
            }

            ReadOnlySpan<UiDrawCommand> commands = list.Commands;
            if (commands.Length != _count)
            {
                return true;
            }

            // Half a screen pixel in the panel's own units.
            float slide = ShownFrame.MotionPixels / Math.Max(panel.Scale, 1e-6f);
            for (int i = 0; i < _count; i++)
            {
                if (!Alike(in _commands[i], in commands[i], slide))
                {
                    return true;
                }
            }

            return false;
        }

        private static bool Alike(in UiDrawCommand shown, in UiDrawCommand now, float slide)
        {
            Matrix3x2 a = shown.Transform;
            Matrix3x2 b = now.Transform;
            return shown.Kind == now.Kind
                && now.Kind != UiDrawKind.Mesh
                && a.M11 == b.M11 && a.M12 == b.M12 && a.M21 == b.M21 && a.M22 == b.M22
                && Vector2.Distance(a.Translation, b.Translation) < slide
                && shown.Rect == now.Rect
                && shown.Color == now.Color
                && shown.Radii == now.Radii
                && shown.BorderWidths == now.BorderWidths
                && string.Equals(shown.ImagePath, now.ImagePath, StringComparison.Ordinal)
                && shown.SourceRect == now.SourceRect
                && string.Equals(shown.Text, now.Text, StringComparison.Ordinal)
                && shown.TextStart == now.TextStart
                && shown.TextLength == now.TextLength
                && shown.FontSize == now.FontSize;
        }
    }
}
