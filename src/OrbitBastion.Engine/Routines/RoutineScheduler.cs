using System.Collections;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Routines;

/// <summary>
/// Runs routines and timed calls once per frame, each on the clock it asks for. Routines and timers tied to
/// an object stop when it is destroyed or deactivated; each object keeps its own list of them, so stopping
/// what one object owns never looks at anyone else's. Timers wait in a queue by due time, so a frame looks
/// only at those that are due, and calls them in the order they were made.
/// </summary>
public sealed class RoutineScheduler
{
    private const double DueTolerance = 1e-6;

    private readonly EngineTime _time;
    private readonly Log _log;
    private readonly List<Routine?> _routines = [];
    private readonly PriorityQueue<TimedCall, double> _gameTimers = new();
    private readonly PriorityQueue<TimedCall, double> _realTimers = new();
    private readonly List<TimedCall> _due = [];
    private readonly List<(TimedCall Timer, double DueAt)> _stillWaiting = [];
    private long _nextTimerOrder;
    private int _liveTimers;
    private bool _routineHoles;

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
        for (int i = 0; i < root.ChildCount; i++)
        {
            StopAllUnder(root.ChildAt(i));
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
        var timer = new TimedCall(action, ClockOf(mode).Time + Math.Max(0f, delaySeconds), interval, owner, mode)
        {
            Order = _nextTimerOrder++,
            Scheduler = this,
        };
        QueueOf(mode).Enqueue(timer, timer.DueAt);
        _liveTimers++;
        if (owner is not null)
        {
            (owner.OwnedTimers ??= []).Add(timer);
        }
        return timer;
    }

    private Clock ClockOf(TimeMode mode) => mode == TimeMode.Game ? _time.Game : _time.Real;

    private static readonly Comparison<TimedCall> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    private PriorityQueue<TimedCall, double> QueueOf(TimeMode mode) => mode == TimeMode.Game ? _gameTimers : _realTimers;

    /// <summary>One fewer timer waits for its time: cancelled ones leave the queues at their due time, or sooner when many pile up.</summary>
    internal void TimerCancelled() => _liveTimers--;

    private void RunTimers()
    {
        // A small tolerance so that intervals given as floats (0.1 s) do not slip a frame as they add up.
        TakeDue(_gameTimers, _time.Game.Time + DueTolerance);
        TakeDue(_realTimers, _time.Real.Time + DueTolerance);
        if (_due.Count == 0)
        {
            return;
        }

        // Made first, called first, whatever their clocks; a timer made by one of these calls waits for the next frame.
        // Timers come due mostly in the order they were made; the check is cheaper than a sort that finds nothing to do.
        if (!InOrder(_due))
        {
            _due.Sort(ByOrder);
        }
        int next = 0;
        try
        {
            for (; next < _due.Count; next++)
            {
                TimedCall timer = _due[next];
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

                if (timer.IsActive)
                {
                    QueueOf(timer.Mode).Enqueue(timer, timer.DueAt);
                }
            }
        }
        finally
        {
            // A call that threw: it and the timers not reached yet wait in their queues again.
            for (; next < _due.Count; next++)
            {
                if (_due[next].IsActive)
                {
                    QueueOf(_due[next].Mode).Enqueue(_due[next], _due[next].DueAt);
                }
            }

            _due.Clear();
        }
    }

    private static bool InOrder(List<TimedCall> timers)
    {
        for (int i = 1; i < timers.Count; i++)
        {
            if (timers[i - 1].Order > timers[i].Order)
            {
                return false;
            }
        }

        return true;
    }

    private void TakeDue(PriorityQueue<TimedCall, double> queue, double now)
    {
        while (queue.TryPeek(out TimedCall? timer, out double dueAt) && now >= dueAt)
        {
            queue.Dequeue();
            if (timer.IsActive)
            {
                _due.Add(timer);
            }
        }

        // Cancelled timers far in the future would pile up in a queue: past twice the living ones, sweep them out.
        if (queue.Count > 2 * _liveTimers + 64)
        {
            _stillWaiting.Clear();
            foreach ((TimedCall waiting, double waitingDue) in queue.UnorderedItems)
            {
                if (waiting.IsActive)
                {
                    _stillWaiting.Add((waiting, waitingDue));
                }
            }

            queue.Clear();
            queue.EnqueueRange(_stillWaiting);
            _stillWaiting.Clear();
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
