using System.Xml;
using System.Xml.Linq;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// A layout file as written. Its root element ("Layout") holds &lt;Style src="…"/&gt; sheets,
/// &lt;Template name="…" src="…"/&gt; declarations and the element tree; &lt;Instance template="…"/&gt;
/// places a declared template. Never changes once read, so engines on the same assets share it.
/// </summary>
public sealed class LayoutFile
{
    private LayoutFile(string path, string[] sheets, Dictionary<string, string> templates, LayoutNode[] nodes)
    {
        ResourcePath = path;
        StyleSheets = sheets;
        Templates = templates;
        Nodes = nodes;
    }

    public string ResourcePath { get; }

    /// <summary>The sheets the layout's tree gets, by resource path.</summary>
    public IReadOnlyList<string> StyleSheets { get; }

    /// <summary>The layouts that instances place, by template name.</summary>
    public IReadOnlyDictionary<string, string> Templates { get; }

    /// <summary>The top-level elements of the file.</summary>
    public IReadOnlyList<LayoutNode> Nodes { get; }

    /// <summary>Reads layout XML; throws <see cref="FormatException"/> naming the file when it cannot.</summary>
    public static LayoutFile Parse(string path, string xml)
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

        return new LayoutFile(path, [.. sheets], templates, [.. nodes]);
    }

    private static LayoutNode ReadNode(XElement element) => new(
        element.Name.LocalName,
        [.. element.Attributes().Where(a => !a.IsNamespaceDeclaration).Select(a => new KeyValuePair<string, string>(a.Name.LocalName, a.Value))],
        [.. element.Elements().Select(ReadNode)]);

    private static string RequiredAttribute(XElement element, string name, string path) =>
        element.Attribute(name)?.Value ?? throw new FormatException($"A {element.Name.LocalName} in '{path}' lacks '{name}'.");
}
