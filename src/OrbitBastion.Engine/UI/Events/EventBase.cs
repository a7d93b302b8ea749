namespace OrbitBastion.Engine.UI;

/// <summary>
/// Something that happened to an element. It is handled at its target and then, when it bubbles,
/// at each ancestor in turn until a handler stops its propagation.
/// </summary>
public abstract class EventBase
{
    /// <summary>The element the event happened to.</summary>
    public VisualElement Target { get; internal set; } = null!;

    /// <summary>The element whose handler runs now.</summary>
    public VisualElement CurrentTarget { get; internal set; } = null!;

    /// <summary>Whether ancestors see the event after the target.</summary>
    public virtual bool Bubbles => true;

    public bool IsPropagationStopped { get; private set; }

    public bool IsImmediatePropagationStopped { get; private set; }

    /// <summary>No further element sees the event; the other handlers of the current element still run.</summary>
    public void StopPropagation() => IsPropagationStopped = true;

    /// <summary>No further handler sees the event.</summary>
    public void StopImmediatePropagation()
    {
        IsPropagationStopped = true;
        IsImmediatePropagationStopped = true;
    }
}
