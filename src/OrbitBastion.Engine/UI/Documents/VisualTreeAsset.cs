using System.Xml;
using System.Xml.Linq;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// A parsed layout file. Its root element ("Layout") holds &lt;Style src="…"/&gt; sheets,
/// &lt;Template name="…" src="…"/&gt; declarations and the element tree; &lt;Instance template="…"/&gt;
/// places a declared template. Elements take "name", "class", "style", "picking-mode", "enabled",
/// "focusable" and whatever their type reads (text, translate-key, progress, …).
/// </summary>
public sealed class VisualTreeAsset
{
    private readonly UiAssets _assets;
    private readonly List<string> _styleSheets;
    private readonly Dictionary<string, string> _templates;
    private readonly List<LayoutNode> _nodes;

    private VisualTreeAsset(UiAssets assets, string path, List<string> sheets, Dictionary<string, string> templates, List<LayoutNode> nodes)
    {
        _assets = assets;
        ResourcePath = path;
        _styleSheets = sheets;
        _templates = templates;
        _nodes = nodes;
    }

    public string ResourcePath { get; }

    /// <summary>The top-level elements of the file.</summary>
    public IReadOnlyList<LayoutNode> Nodes => _nodes;

    /// <summary>Reads layout XML; throws <see cref="FormatException"/> naming the file when it cannot.</summary>
    public static VisualTreeAsset Parse(UiAssets assets, string path, string xml)
    {
        XDocument document;
        try
        {
            document = XDocument.Parse(xml);
        }
        catch (XmlException exception)
        {
            throw new FormatException($"Layout '{path}' is not valid XML: {exception.Message}", exception);
        }

        var sheets = new List<string>();
        var templates = new Dictionary<string, string>(StringComparer.Ordinal);
        var nodes = new List<LayoutNode>();
        foreach (XElement element in document.Root!.Elements())
        {
            switch (element.Name.LocalName)
            {
                case "Style":
                    sheets.Add(RequiredAttribute(element, "src", path));
                    break;
                case "Template":
                    templates[RequiredAttribute(element, "name", path)] = RequiredAttribute(element, "src", path);
                    break;
                default:
                    nodes.Add(ReadNode(element));
                    break;
            }
        }

        return new VisualTreeAsset(assets, path, sheets, templates, nodes);
    }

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
        foreach (string sheet in _styleSheets)
        {
            target.AddStyleSheet(_assets.LoadStyleSheet(sheet));
        }

        foreach (LayoutNode node in _nodes)
        {
            target.Add(Build(node));
        }
    }

    private VisualElement Build(LayoutNode node)
    {
        VisualElement element;
        if (node.TypeName == "Instance")
        {
            string template = node.Attribute("template") ?? throw new FormatException($"An Instance in '{ResourcePath}' names no template.");
            string source = _templates.TryGetValue(template, out string? src)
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
            case "template":
                break;
            default:
                if (!element.ApplyAttribute(attribute, value))
                {
                    throw new FormatException($"Layout '{ResourcePath}': {element.TypeName} has no attribute '{attribute}'.");
                }

                break;
        }
    }

    private static LayoutNode ReadNode(XElement element) => new(
        element.Name.LocalName,
        [.. element.Attributes().Where(a => !a.IsNamespaceDeclaration).Select(a => new KeyValuePair<string, string>(a.Name.LocalName, a.Value))],
        [.. element.Elements().Select(ReadNode)]);

    private static string RequiredAttribute(XElement element, string name, string path) =>
        element.Attribute(name)?.Value ?? throw new FormatException($"A {element.Name.LocalName} in '{path}' lacks '{name}'.");
}
