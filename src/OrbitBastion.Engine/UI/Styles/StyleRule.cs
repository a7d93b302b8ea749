namespace OrbitBastion.Engine.UI;

/// <summary>One selector of a rule with the rule's declarations; a rule with a selector list becomes several.</summary>
public sealed class StyleRule
{
    public StyleRule(Selector selector, StyleDeclaration[] declarations, CustomStyleDeclaration[] customDeclarations, int order)
    {
        Selector = selector;
        Declarations = declarations;
        CustomDeclarations = customDeclarations;
        Order = order;
    }

    public Selector Selector { get; }

    public StyleDeclaration[] Declarations { get; }

    public CustomStyleDeclaration[] CustomDeclarations { get; }

    /// <summary>Position in its sheet; a later rule wins a tie of specificity.</summary>
    public int Order { get; }
}
