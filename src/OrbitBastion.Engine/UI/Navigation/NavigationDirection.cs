namespace OrbitBastion.Engine.UI;

/// <summary>A step of the focus: on the screen (up, down, left, right) or through the reading order.</summary>
public enum NavigationDirection
{
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
}
