using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// A UI document on a scene object: its own panel with a root that fills the screen, an optional layout
/// cloned into that root, and a sort order (higher draws on top and gets the pointer first). The
/// document lives and dies with its object; while the object is inactive it is neither drawn nor touched.
/// </summary>
public sealed class UIDocument : Component
{
    public const string RootName = "document-root";

    private Panel? _panel;
    private VisualElement? _root;
    private string? _layoutPath;
    private float _sortOrder;

    /// <summary>Higher orders draw over lower ones.</summary>
    public float SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            Engine.UI.SortDocuments();
        }
    }

    /// <summary>The document's panel.</summary>
    public Panel Panel => _panel ??= CreatePanel();

    /// <summary>The element the layout is cloned into; it fills the panel.</summary>
    public VisualElement RootVisualElement
    {
        get
        {
            _ = Panel;
            return _root!;
        }
    }

    /// <summary>The layout resource shown; setting it replaces the whole tree.</summary>
    public string? LayoutPath
    {
        get => _layoutPath;
        set
        {
            _layoutPath = value;
            VisualElement root = RootVisualElement;
            root.Clear();
            if (value is not null)
            {
                Engine.UI.Assets.LoadLayout(value).CloneTree(root);
            }
        }
    }

    /// <summary>Order of creation, to keep equal sort orders stable.</summary>
    internal long Sequence { get; private set; }

    protected override void OnEnable()
    {
        Sequence = Engine.UI.Register(this);
    }

    protected override void OnDisable()
    {
        Engine.UI.Unregister(this);
    }

    protected override void OnDestroy()
    {
        Engine.UI.Unregister(this);
        _root?.RemoveFromHierarchy();
    }

    private Panel CreatePanel()
    {
        UiSystem ui = Engine.UI;
        var panel = new Panel(ui.TextMeasurer, ui.PanelSize)
        {
            Scale = ui.PanelScale,
            ImageSizes = ui.Assets.ImageSize,
            InlineSprites = ui.Assets.InlineSprite,
            Clipboard = () => Engine.Platform.ClipboardText,
        };
        _root = new VisualElement { Name = RootName, PickingMode = PickingMode.Ignore };
        _root.Style.Position = Position.Absolute;
        _root.Style.Left = 0f;
        _root.Style.Top = 0f;
        _root.Style.Right = 0f;
        _root.Style.Bottom = 0f;
        panel.Root.Add(_root);
        _panel = panel;
        return panel;
    }
}
