namespace OrbitBastion.Engine.UI;

/// <summary>How a compound selector relates to the one before it.</summary>
public enum Combinator
{
    None,
    Descendant,
    Child,
}
