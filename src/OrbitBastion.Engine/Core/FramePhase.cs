namespace OrbitBastion.Engine.Core;

/// <summary>The steps of one engine frame, in the order <see cref="GameEngine.Tick"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>The clocks, a pending scene load, main-thread work and first starts.</summary>
    Begin,
    Updates,
    Routines,
    Tweens,
    LateUpdates,
    /// <summary>The late systems (the UI) and the end of the frame's input.</summary>
    LateSystems,
}
