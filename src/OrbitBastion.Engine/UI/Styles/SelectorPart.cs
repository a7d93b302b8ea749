namespace OrbitBastion.Engine.UI;

/// <summary>One compound selector: an optional type, name, classes and pseudo-classes, all of which must hold.</summary>
public sealed class SelectorPart
{
    public string? Type { get; init; }

    public string? Name { get; init; }

    public string[] Classes { get; init; } = [];

    public PseudoStates States { get; init; }

    /// <summary>A pseudo-class the toolkit does not know: the part never matches.</summary>
    public bool Unmatchable { get; init; }

    /// <summary>How this part relates to the part before it (to its left).</summary>
    public Combinator Combinator { get; init; }

    public bool Matches(VisualElement element)
    {
        if (Unmatchable)
        {
            return false;
        }

        if (Type is not null && !string.Equals(Type, element.TypeName, StringComparison.Ordinal))
        {
            return false;
        }

        if (Name is not null && !string.Equals(Name, element.Name, StringComparison.Ordinal))
        {
            return false;
        }

        foreach (string className in Classes)
        {
            if (!element.ClassListContains(className))
            {
                return false;
            }
        }

        return (element.PseudoStates & States) == States;
    }
}
