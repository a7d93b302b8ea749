/*
 * Holds a layout element as a node without setters whose children are further nodes, so one node
 * carries its whole subtree.
 */
namespace OrbitBastion.Engine.UI;

/// <summary>One element of a layout file: its type, attributes and children, as written.</summary>
public sealed class LayoutNode
{
    public LayoutNode(string typeName, IReadOnlyList<KeyValuePair<string, string>> attributes, IReadOnlyList<LayoutNode> children)
    {
        TypeName = typeName;
        // Kept by reference, not copied, like the children: changing the passed list later changes
        // this node.
        Attributes = attributes;
        Children = children;
    }

    public string TypeName { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Attributes { get; }

    public IReadOnlyList<LayoutNode> Children { get; }

    /// <summary>
    /// Scans in list order, case-sensitively, so the first of duplicate names wins; null means
    /// absent, not empty.
    /// </summary>
    public string? Attribute(string name)
    {
        foreach ((string key, string value) in Attributes)
        {
            if (key == name)
            {
                return value;
            }
        }

        return null;
    }
}
