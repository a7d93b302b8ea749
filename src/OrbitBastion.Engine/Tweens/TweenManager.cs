using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Tweens;

/// <summary>
/// Creates and runs tweens. Finished auto-kill tweens go back to a pool, so steady animation allocates
/// nothing; a tween kept for retargeting is never pooled until it is killed. A frame visits only the
/// tweens that play, in the order they were made, however many are kept paused.
/// </summary>
public sealed class TweenManager
{
    private static readonly Comparison<RunEntry> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    private readonly EngineTime _time;
    private readonly List<Tween?> _active = [];
    private readonly Stack<Tween> _pool = new();
    private int _holes;

    // The playing tweens by order; those that start playing wait in _joining for the next frame, unless
    // they start in the middle of a frame ahead of the tween being run, which the same frame still reaches.
    // A run writes those that still play into _kept, which becomes the next frame's order.
    private RunEntry[] _running = [];
    private RunEntry[] _kept = [];
    private int _runningCount;
    private int _keptCount;
    private List<RunEntry> _joining = [];
    private List<RunEntry> _joiningNow = [];
    private readonly List<RunEntry> _joiningThisFrame = [];
    private long _nextOrder;
    private bool _inRun;
    private long _runOrder;
    private long _runLimit;

    internal TweenManager(EngineTime time)
    {
        _time = time;
    }

    public int ActiveCount { get; private set; }

    /// <summary>Moves <paramref name="target"/> to the world position <paramref name="to"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) => Create(TweenKind.Move, target, to, duration);

    /// <summary>Turns <paramref name="target"/> to the world z angle <paramref name="toDegrees"/>.</summary>
    public Tween Rotate(Transform target, float toDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Create(TweenKind.Rotate, target, new Vector3(toDegrees, 0f, 0f), duration).SetRotateMode(mode);

    /// <summary>Turns <paramref name="target"/> by <paramref name="degrees"/> from where it stands.</summary>
    public Tween RotateBy(Transform target, float degrees, float duration) =>
        Create(TweenKind.Rotate, target, new Vector3(degrees, 0f, 0f), duration).SetRotateMode(RotateMode.Beyond360).SetRelative();

    public Tween Scale(Transform target, Vector2 to, float duration) => Create(TweenKind.Scale, target, new Vector3(to, 0f), duration);

    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter, SceneObject? owner = null)
    {
        Tween tween = Create(TweenKind.Value, null, new Vector3(to, 0f, 0f), duration);
        tween.SetFrom(new Vector3(from, 0f, 0f));
        tween.SetValueSetter(setter);
        tween.SetOwner(owner);
        return tween;
    }

    /// <summary>Moves <paramref name="target"/> along <paramref name="path"/> (built from its current position onwards).</summary>
    public Tween Path(Transform target, CatmullRomPath path, float duration)
    {
        Tween tween = Create(TweenKind.Path, target, Vector3.Zero, duration);
        tween.SetPath(path);
        return tween;
    }

    /// <summary>Kills every tween; <paramref name="complete"/> first jumps each to its end.</summary>
    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            _active[i]?.Kill(complete);
        }
    }

    /// <summary>Kills the tweens of <paramref name="owner"/>.</summary>
    public void KillAllOf(SceneObject owner)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            if (_active[i] is { } tween && tween.Owner == owner)
            {
                tween.Kill();
            }
        }
    }

    internal void Run()
    {
        // Those that started playing since the last frame join the run in their order.
        (_joiningNow, _joining) = (_joining, _joiningNow);
        if (!InOrder(_joiningNow))
        {
            _joiningNow.Sort(ByOrder);
        }

        // Tweens made during the frame start in the next one.
        _runLimit = _nextOrder;
        _inRun = true;
        _keptCount = 0;
        int next = 0;
        int joined = 0;
        int late = 0;
        bool finished = false;
        try
        {
            while (true)
            {
                // The next in order among the playing, those joining since the last frame and those joining now.
                int source = next < _runningCount ? 0 : -1;
                long order = source == 0 ? _running[next].Order : long.MaxValue;
                if (joined < _joiningNow.Count && _joiningNow[joined].Order < order)
                {
                    source = 1;
                    order = _joiningNow[joined].Order;
                }

                if (late < _joiningThisFrame.Count && _joiningThisFrame[late].Order < order)
                {
                    source = 2;
                }

                RunEntry entry;
                switch (source)
                {
                    case 0:
                        entry = _running[next++];
                        break;
                    case 1:
                        entry = _joiningNow[joined++];
                        break;
                    case 2:
                        entry = _joiningThisFrame[late++];
                        break;
                    default:
                        finished = true;
                        return;
                }

                _runOrder = entry.Order;
                Tween tween = entry.Tween;
                if (tween.Order != entry.Order)
                {
                    // Killed and made again since: its new life has an entry of its own.
                    continue;
                }

                if (tween.IsActive)
                {
                    tween.Advance(tween.TimeMode == TimeMode.Game ? _time.Game.DeltaTime : _time.Real.DeltaTime);
                }

                // One that stopped playing leaves the run, checked while it is at hand.
                if (tween.Order == entry.Order)
                {
                    if (tween.IsActive && tween.IsPlaying)
                    {
                        Keep(entry);
                    }
                    else
                    {
                        tween.InRunList = false;
                    }
                }
            }
        }
        finally
        {
            _inRun = false;
            if (!finished)
            {
                // A callback threw: those not reached yet stay in the run as they are.
                for (; next < _runningCount; next++)
                {
                    Keep(_running[next]);
                }

                for (; joined < _joiningNow.Count; joined++)
                {
                    Keep(_joiningNow[joined]);
                }

                for (; late < _joiningThisFrame.Count; late++)
                {
                    Keep(_joiningThisFrame[late]);
                }

                _kept.AsSpan(0, _keptCount).Sort(ByOrder);
            }

            // Late joiners were run and kept (or dropped) like the rest.
            _joiningThisFrame.Clear();
            _joiningNow.Clear();

            // The old order would keep tweens (and their objects) alive that no longer play.
            Array.Clear(_running, 0, _runningCount);
            (_running, _kept) = (_kept, _running);
            _runningCount = _keptCount;
            _keptCount = 0;

            if (_holes > 16 && _holes * 2 > _active.Count)
            {
                Compact();
            }
        }
    }

    // Tweens mostly start playing in the order they were made; orders are unique, so a sorted list is the sort's result.
    private static bool InOrder(List<RunEntry> entries)
    {
        for (int i = 1; i < entries.Count; i++)
        {
            if (entries[i - 1].Order > entries[i].Order)
            {
                return false;
            }
        }

        return true;
    }

    private void Keep(RunEntry entry)
    {
        if (_keptCount == _kept.Length)
        {
            Array.Resize(ref _kept, Math.Max(16, _kept.Length * 2));
        }

        _kept[_keptCount++] = entry;
    }

    /// <summary><paramref name="tween"/> plays again (or for the first time): it joins the frame's run.</summary>
    internal void StartedPlaying(Tween tween)
    {
        if (tween.InRunList)
        {
            return;
        }

        tween.InRunList = true;
        var entry = new RunEntry(tween.Order, tween);
        if (_inRun && tween.Order > _runOrder && tween.Order < _runLimit)
        {
            // Still ahead in this frame's order: the frame reaches it where it stands.
            int at = _joiningThisFrame.Count;
            while (at > 0 && _joiningThisFrame[at - 1].Order > entry.Order)
            {
                at--;
            }

            _joiningThisFrame.Insert(at, entry);
            return;
        }

        _joining.Add(entry);
    }

    internal void Remove(Tween tween)
    {
        if (!tween.IsActive)
        {
            return;
        }

        tween.IsActive = false;
        tween.Pause();
        _active[tween.Slot] = null;
        tween.Slot = -1;
        _holes++;
        ActiveCount--;

        // A kept tween is held by its owner across plays; reused for someone else, the owner's next
        // retarget would move a stranger. Once killed it stays dead, and the owner makes a new one.
        if (tween.AutoKill)
        {
            _pool.Push(tween);
        }
    }

    private Tween Create(TweenKind kind, Transform? target, Vector3 to, float duration)
    {
        Tween tween = _pool.Count > 0 ? _pool.Pop() : new Tween(this);
        tween.Setup(kind, target, to, duration);
        tween.Slot = _active.Count;
        tween.Order = _nextOrder++;
        tween.InRunList = false;
        _active.Add(tween);
        ActiveCount++;
        StartedPlaying(tween);
        return tween;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            if (_active[read] is { } tween)
            {
                tween.Slot = write;
                _active[write++] = tween;
            }
        }

        _active.RemoveRange(write, _active.Count - write);
        _holes = 0;
    }

    private readonly record struct RunEntry(long Order, Tween Tween);
}
