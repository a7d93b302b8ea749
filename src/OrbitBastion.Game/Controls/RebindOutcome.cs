namespace OrbitBastion.Game.Controls;

/// <summary>How a request to bind a key ended.</summary>
public enum RebindOutcome
{
    /// <summary>The key now does the action.</summary>
    Bound,

    /// <summary>The key already did that action.</summary>
    Unchanged,

    /// <summary>Another action has the key; nothing changed.</summary>
    AlreadyBound,

    /// <summary>The key does a job of its own everywhere (focus, fullscreen, modifiers); nothing changed.</summary>
    Reserved,
}
