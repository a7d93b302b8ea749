namespace OrbitBastion.Engine.UI;

/// <summary>Placement on the cross axis; <see cref="Auto"/> on a child defers to its parent's align-items.</summary>
public enum Align
{
    Auto,
    FlexStart,
    Center,
    FlexEnd,
    Stretch,
}
