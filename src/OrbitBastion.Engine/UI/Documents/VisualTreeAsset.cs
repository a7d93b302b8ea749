/*
 * Turns the parsed nodes of one layout file into live elements. Instantiate makes a fresh
 * container and hands it to CloneTree, which attaches the sheets and then runs Build on each
 * top-level node. Build calls itself for children and, for an Instance node, goes through the
 * assets to another layout's Instantiate. The parsed file is only read here, so one asset can
 * build many separate trees. A mistake in the file throws midway, and top-level elements added
 * before it stay in the target.
 */
namespace OrbitBastion.Engine.UI;

/// <summary>
/// A layout file of an engine's assets, ready to build: its element types come from the engine's
/// registry and its sheets and templates from the engine's assets.
/// </summary>
public sealed class VisualTreeAsset
{
    private readonly UiAssets _assets;
    private readonly LayoutFile _file;

    public VisualTreeAsset(UiAssets assets, LayoutFile file)
    {
        _assets = assets;
        _file = file;
    }

    public string ResourcePath => _file.ResourcePath;

    /// <summary>The top-level elements of the file.</summary>
    public IReadOnlyList<LayoutNode> Nodes => _file.Nodes;

    /// <summary>A new tree of this layout under a <see cref="TemplateContainer"/>.</summary>
    public TemplateContainer Instantiate()
    {
        var container = new TemplateContainer(ResourcePath);
        CloneTree(container);
        return container;
    }

    /// <summary>Builds this layout's elements into <paramref name="target"/> and attaches its sheets there.</summary>
    public void CloneTree(VisualElement target)
    {
        foreach (string sheet in _file.StyleSheets)
        {
            target.AddStyleSheet(_assets.LoadStyleSheet(sheet));
        }

        foreach (LayoutNode node in _file.Nodes)
        {
            target.Add(Build(node));
        }
    }

    /// <summary>
    /// Attributes are applied before children are built. For an Instance they land on the
    /// template's container, and the node's own children follow the template's content.
    /// </summary>
    private VisualElement Build(LayoutNode node)
    {
        VisualElement element;
        if (node.TypeName == "Instance")
        {
            // The attribute holds a declared name, not a path; Templates maps that name to the
            // layout to load.
            string template = node.Attribute("template") ?? throw new FormatException($"An Instance in '{ResourcePath}' names no template.");
            string source = _file.Templates.TryGetValue(template, out string? src)
                ? src
                : throw new FormatException($"Layout '{ResourcePath}' declares no template '{template}'.");
            element = _assets.LoadLayout(source).Instantiate();
        }
        else
        {
            element = _assets.Elements.Create(node.TypeName);
        }

        foreach ((string attribute, string value) in node.Attributes)
        {
            ApplyCommonAttribute(element, attribute, value);
        }

        foreach (LayoutNode child in node.Children)
        {
            element.Add(Build(child));
        }

        return element;
    }

    private void ApplyCommonAttribute(VisualElement element, string attribute, string value)
    {
        switch (attribute)
        {
            case "name":
                element.Name = value;
                break;
            case "class":
                // Dropping empty entries lets "a  b" with two spaces still give exactly two
                // classes.
                foreach (string className in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    element.AddToClassList(className);
                }

                break;
            case "style":
                element.Style.SetFromText(value);
                break;
            case "picking-mode":
                element.PickingMode = value.Equals("ignore", StringComparison.OrdinalIgnoreCase) ? PickingMode.Ignore : PickingMode.Position;
                break;
            case "enabled":
                element.SetEnabled(!value.Equals("false", StringComparison.OrdinalIgnoreCase));
                break;
            case "focusable":
                element.Focusable = value.Equals("true", StringComparison.OrdinalIgnoreCase);
                break;
            // Build has already read this to find the layout; without the case it would fall
            // through to the element's own attributes.
            case "template":
                break;
            default:
                // Whatever is not common goes to the element type itself, and a refusal stops the
                // build so that a misspelt attribute is noticed.
                if (!element.ApplyAttribute(attribute, value))
                {
                    throw new FormatException($"Layout '{ResourcePath}': {element.TypeName} has no attribute '{attribute}'.");
                }

                break;
        }
    }
}
