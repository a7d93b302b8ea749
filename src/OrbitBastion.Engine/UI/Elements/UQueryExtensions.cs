namespace OrbitBastion.Engine.UI;

/// <summary>
/// Finding elements below an element by type, name and class. <c>Q</c> must find one and throws with
/// what it looked for; <c>TryQ</c> may find none; <c>Query</c> finds all, in tree order.
/// </summary>
public static class UQueryExtensions
{
    /// <summary>The first element of type <typeparamref name="T"/> with the name and class (each optional), this element included.</summary>
    public static T Q<T>(this VisualElement root, string? name = null, string? className = null)
        where T : VisualElement =>
        root.TryQ<T>(name, className)
        ?? throw new KeyNotFoundException($"No {typeof(T).Name}{Describe(name, className)} below '{root.Name}'.");

    public static VisualElement Q(this VisualElement root, string? name = null, string? className = null) => root.Q<VisualElement>(name, className);

    public static T? TryQ<T>(this VisualElement root, string? name = null, string? className = null)
        where T : VisualElement
    {
        if (root is T match && Matches(root, name, className))
        {
            return match;
        }

        foreach (VisualElement child in root.Hierarchy)
        {
            if (child.TryQ<T>(name, className) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public static VisualElement? TryQ(this VisualElement root, string? name = null, string? className = null) => root.TryQ<VisualElement>(name, className);

    /// <summary>Every element of type <typeparamref name="T"/> with the name and class (each optional), this element included.</summary>
    public static List<T> Query<T>(this VisualElement root, string? name = null, string? className = null)
        where T : VisualElement
    {
        var results = new List<T>();
        Collect(root, name, className, results);
        return results;
    }

    public static List<VisualElement> Query(this VisualElement root, string? name = null, string? className = null) => root.Query<VisualElement>(name, className);

    private static void Collect<T>(VisualElement element, string? name, string? className, List<T> results)
        where T : VisualElement
    {
        if (element is T match && Matches(element, name, className))
        {
            results.Add(match);
        }

        foreach (VisualElement child in element.Hierarchy)
        {
            Collect(child, name, className, results);
        }
    }

    private static bool Matches(VisualElement element, string? name, string? className) =>
        (name is null || element.Name == name) && (className is null || element.ClassListContains(className));

    private static string Describe(string? name, string? className) =>
        (name is null ? string.Empty : $" named '{name}'") + (className is null ? string.Empty : $" with class '{className}'");
}
