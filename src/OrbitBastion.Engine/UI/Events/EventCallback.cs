namespace OrbitBastion.Engine.UI;

/// <summary>A handler of events of type <typeparamref name="TEvent"/>.</summary>
public delegate void EventCallback<in TEvent>(TEvent evt)
    where TEvent : EventBase;
