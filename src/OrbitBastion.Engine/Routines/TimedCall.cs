using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Routines;

/// <summary>A delayed or repeated call. A repeated call catches up when a frame spans several intervals.</summary>
public sealed class TimedCall
{
    internal TimedCall(Action action, double dueAt, float interval, SceneObject? owner, TimeMode mode)
    {
        Action = action;
        DueAt = dueAt;
        Interval = interval;
        Owner = owner;
        Mode = mode;
    }

    internal Action Action { get; }

    internal double DueAt { get; set; }

    /// <summary>When it was made, among the scheduler's timers: due together, the older is called first.</summary>
    internal long Order { get; init; }

    internal RoutineScheduler? Scheduler { get; init; }

    /// <summary>Seconds between calls; 0 or less for a one-shot call.</summary>
    public float Interval { get; }

    public SceneObject? Owner { get; }

    public TimeMode Mode { get; }

    public bool IsActive { get; private set; } = true;

    public void Cancel()
    {
        if (IsActive)
        {
            Owner?.OwnedTimers?.Remove(this);
            Scheduler?.TimerCancelled();
        }

        IsActive = false;
    }
}
