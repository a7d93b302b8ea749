namespace OrbitBastion.Engine.UI;

/// <summary>A style transition of the target reached its end value; does not bubble.</summary>
public sealed class TransitionEndEvent : EventBase
{
    public override bool Bubbles => false;

    /// <summary>The CSS name of the property ("translate", "opacity", …).</summary>
    public string PropertyName { get; init; } = string.Empty;

    /// <summary>Seconds the transition ran, without its delay.</summary>
    public float ElapsedTime { get; init; }
}
