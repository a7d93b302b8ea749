namespace OrbitBastion.Engine.UI;

/// <summary>Whether the pointer can land on an element itself; its children are picked either way.</summary>
public enum PickingMode
{
    Position,
    Ignore,
}
