namespace OrbitBastion.Engine.UI;

/// <summary>The states a selector can ask for with a pseudo-class.</summary>
[Flags]
public enum PseudoStates
{
    None = 0,
    Hover = 1,
    Active = 2,
    Disabled = 4,
    Focus = 8,
    Checked = 16,
}
