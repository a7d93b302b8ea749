using System.Collections;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Routines;

/// <summary>
/// Runs routines and timed calls once per frame, each on the clock it asks for. Routines and timers tied to
/// an object stop when it is destroyed or deactivated; each object keeps its own list of them, so stopping
/// what one object owns never looks at anyone else's.
/// </summary>
public sealed class RoutineScheduler
{
    private const double DueTolerance = 1e-6;

    private readonly EngineTime _time;
    private readonly Log _log;
    private readonly List<Routine?> _routines = [];
    private readonly List<TimedCall?> _timers = [];
    private bool _routineHoles;
    private bool _timerHoles;

    internal RoutineScheduler(EngineTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>When set, a failing routine or timed call throws out of the frame instead of being logged (tests).</summary>
    public bool RethrowErrors { get; set; }

    public int ActiveRoutineCount => _routines.Count(r => r is { IsRunning: true });

    /// <summary>Starts <paramref name="body"/>; its first step runs now.</summary>
    public Routine Start(IEnumerator body, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        _routines.Add(routine);
        if (owner is not null)
        {
            (owner.OwnedRoutines ??= []).Add(routine);
        }

        Step(routine);
        return routine;
    }

    public TimedCall Invoke(Action action, float delaySeconds, SceneObject? owner = null, TimeMode mode = TimeMode.Game) =>
        AddCall(action, delaySeconds, 0f, owner, mode);

    public TimedCall InvokeRepeating(Action action, float delaySeconds, float intervalSeconds, SceneObject? owner = null, TimeMode mode = TimeMode.Game)
    {
        if (!(intervalSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(intervalSeconds), intervalSeconds, "A repeated call needs a positive interval.");
        }

        return AddCall(action, delaySeconds, intervalSeconds, owner, mode);
    }

    /// <summary>Stops every routine and timer of <paramref name="owner"/>.</summary>
    public void StopAllOf(SceneObject owner)
    {
        // Each stop takes itself off the owner's list: walk it from the end.
        if (owner.OwnedRoutines is { } routines)
        {
            for (int i = routines.Count - 1; i >= 0; i = Math.Min(i - 1, routines.Count - 1))
            {
                routines[i].Stop();
            }
        }

        CancelTimersOf(owner);
    }

    /// <summary>Stops every routine and timer owned by <paramref name="root"/> or by an object below it.</summary>
    public void StopAllUnder(SceneObject root)
    {
        StopAllOf(root);
        IReadOnlyList<SceneObject> children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            StopAllUnder(children[i]);
        }
    }

    /// <summary>Cancels every delayed and repeated call of <paramref name="owner"/>.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The scheduler's own lists, kept on each object; callers reach them through the engine's scheduler.")]
    public void CancelTimersOf(SceneObject owner)
    {
        if (owner.OwnedTimers is { } timers)
        {
            for (int i = timers.Count - 1; i >= 0; i = Math.Min(i - 1, timers.Count - 1))
            {
                timers[i].Cancel();
            }
        }
    }

    internal void Run()
    {
        RunTimers();
        RunRoutines();
    }

    private TimedCall AddCall(Action action, float delaySeconds, float interval, SceneObject? owner, TimeMode mode)
    {
        ArgumentNullException.ThrowIfNull(action);
        var timer = new TimedCall(action, ClockOf(mode).Time + Math.Max(0f, delaySeconds), interval, owner, mode);
        _timers.Add(timer);
        if (owner is not null)
        {
            (owner.OwnedTimers ??= []).Add(timer);
        }
        return timer;
    }

    private Clock ClockOf(TimeMode mode) => mode == TimeMode.Game ? _time.Game : _time.Real;

    private void RunTimers()
    {
        int count = _timers.Count;
        for (int i = 0; i < count; i++)
        {
            TimedCall? timer = _timers[i];
            if (timer is null)
            {
                continue;
            }

            // A small tolerance so that intervals given as floats (0.1 s) do not slip a frame as they add up.
            double now = ClockOf(timer.Mode).Time + DueTolerance;
            while (timer.IsActive && now >= timer.DueAt)
            {
                if (timer.Interval > 0f)
                {
                    timer.DueAt += timer.Interval;
                }
                else
                {
                    timer.Cancel();
                }

                Call(timer.Action);
            }

            if (!timer.IsActive)
            {
                _timers[i] = null;
                _timerHoles = true;
            }
        }

        if (_timerHoles)
        {
            _timers.RemoveAll(t => t is null);
            _timerHoles = false;
        }
    }

    private void RunRoutines()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine? routine = _routines[i];
            if (routine is not null && routine.IsRunning && routine.LastStepFrame != _time.FrameCount && IsDue(routine))
            {
                Step(routine);
            }

            if (routine is null || !routine.IsRunning)
            {
                _routines[i] = null;
                _routineHoles = true;
            }
        }

        if (_routineHoles)
        {
            _routines.RemoveAll(r => r is null);
            _routineHoles = false;
        }
    }

    private bool IsDue(Routine routine)
    {
        if (routine.Awaited is { } awaited)
        {
            if (awaited.IsRunning)
            {
                return false;
            }

            routine.Awaited = null;
        }

        if (routine.Condition is { } condition)
        {
            if (!condition())
            {
                return false;
            }

            routine.Condition = null;
        }

        return _time.Game.Time + DueTolerance >= routine.ResumeAtGame && _time.Real.Time + DueTolerance >= routine.ResumeAtReal;
    }

    private void Step(Routine routine)
    {
        routine.LastStepFrame = _time.FrameCount;
        routine.ResumeAtGame = double.NegativeInfinity;
        routine.ResumeAtReal = double.NegativeInfinity;
        while (routine.IsRunning && routine.Stack.Count > 0)
        {
            IEnumerator current = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception exception)
            {
                routine.Stop();
                if (RethrowErrors)
                {
                    throw;
                }

                _log.Error("Routine failed", exception);
                return;
            }

            if (!routine.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                routine.Stack.Pop();
                continue;
            }

            switch (current.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    routine.ResumeAtGame = _time.Game.Time + wait.Seconds;
                    return;
                case WaitForRealSeconds wait:
                    routine.ResumeAtReal = _time.Real.Time + wait.Seconds;
                    return;
                case WaitUntil wait:
                    if (wait.Condition())
                    {
                        continue;
                    }

                    routine.Condition = wait.Condition;
                    return;
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    routine.Awaited = other;
                    return;
                default:
                    return;
            }
        }

        routine.Stop();
    }

    private void Call(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception) when (!RethrowErrors)
        {
            _log.Error("Timed call failed", exception);
        }
    }
}
