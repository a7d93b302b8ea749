namespace OrbitBastion.Engine.UI;

/// <summary>How free space on the main axis is shared out.</summary>
public enum Justify
{
    FlexStart,
    Center,
    FlexEnd,
    SpaceBetween,
    SpaceAround,
    SpaceEvenly,
}
