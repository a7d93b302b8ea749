namespace OrbitBastion.Engine.UI;

/// <summary>A rule that holds for an element, with the place of its sheet among the sheets in scope.</summary>
internal readonly record struct MatchedRule(StyleRule Rule, int SheetIndex) : IComparable<MatchedRule>
{
    /// <summary>Weaker first: lower specificity, then earlier sheet, then earlier rule.</summary>
    public int CompareTo(MatchedRule other)
    {
        int bySpecificity = Rule.Selector.Specificity.CompareTo(other.Rule.Selector.Specificity);
        if (bySpecificity != 0)
        {
            return bySpecificity;
        }

        int bySheet = SheetIndex.CompareTo(other.SheetIndex);
        return bySheet != 0 ? bySheet : Rule.Order.CompareTo(other.Rule.Order);
    }
}
