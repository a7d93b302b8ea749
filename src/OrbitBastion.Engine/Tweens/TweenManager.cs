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
    private RunEntry[] _running = [];
    private int _runningCount;
    private readonly List<RunEntry> _joining = [];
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
        KeepPlaying();

        // Tweens made during the frame start in the next one.
        _runLimit = _nextOrder;
        _inRun = true;
        try
        {
            int next = 0;
            int late = 0;
            while (true)
            {
                RunEntry entry;
                if (late < _joiningThisFrame.Count && (next >= _runningCount || _joiningThisFrame[late].Order < _running[next].Order))
                {
                    entry = _joiningThisFrame[late++];
                }
                else if (next < _runningCount)
                {
                    entry = _running[next++];
                }
                else
                {
                    break;
                }

                _runOrder = entry.Order;
                Tween tween = entry.Tween;
                if (tween.Order == entry.Order && tween.IsActive)
                {
                    tween.Advance(tween.TimeMode == TimeMode.Game ? _time.Game.DeltaTime : _time.Real.DeltaTime);
                }
            }
        }
        finally
        {
            _inRun = false;
            _joining.AddRange(_joiningThisFrame);
            _joiningThisFrame.Clear();
        }

        if (_holes > 16 && _holes * 2 > _active.Count)
        {
            Compact();
        }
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

    /// <summary>Drops the tweens that stopped playing and merges in those that started, keeping the order.</summary>
    private void KeepPlaying()
    {
        int kept = 0;
        for (int i = 0; i < _runningCount; i++)
        {
            if (StillPlays(_running[i]))
            {
                _running[kept++] = _running[i];
            }
        }

        int joined = 0;
        for (int i = 0; i < _joining.Count; i++)
        {
            if (StillPlays(_joining[i]))
            {
                _joining[joined++] = _joining[i];
            }
        }

        _joining.RemoveRange(joined, _joining.Count - joined);
        _joining.Sort(ByOrder);
        int total = kept + joined;
        if (_running.Length < total)
        {
            Array.Resize(ref _running, Math.Max(total, _running.Length * 2));
        }

        // Merged from the back, in place: the kept entries only ever move towards the end.
        int o = kept - 1;
        int j = joined - 1;
        for (int m = total - 1; j >= 0; m--)
        {
            _running[m] = o >= 0 && _running[o].Order > _joining[j].Order ? _running[o--] : _joining[j--];
        }

        // Entries past the end would hold tweens (and their objects) that no longer play.
        if (total < _runningCount)
        {
            Array.Clear(_running, total, _runningCount - total);
        }

        _runningCount = total;
        _joining.Clear();
    }

    private static bool StillPlays(RunEntry entry)
    {
        Tween tween = entry.Tween;
        if (tween.Order != entry.Order)
        {
            // Killed and made again since: its new life has an entry of its own.
            return false;
        }

        if (tween.IsActive && tween.IsPlaying)
        {
            return true;
        }

        tween.InRunList = false;
        return false;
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
