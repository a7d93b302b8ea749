namespace OrbitBastion.Engine.UI;

/// <summary>One animated property: which one ("all" for every animatable one), how long, after what delay, along which curve.</summary>
public readonly record struct StyleTransition(string Property, float Duration, float Delay, EasingMode Easing);
