namespace OrbitBastion.Engine.UI;

/// <summary>Timing curves of style transitions.</summary>
public enum EasingMode
{
    Ease,
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}
