using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Tweens;

/// <summary>
/// Creates and runs tweens. Finished auto-kill tweens go back to a pool, so steady animation allocates
/// nothing; a tween kept for retargeting is never pooled until it is killed.
/// </summary>
public sealed class TweenManager
{
    private readonly EngineTime _time;
    private readonly List<Tween?> _active = [];
    private readonly Stack<Tween> _pool = new();
    private bool _hasHoles;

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
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            Tween? tween = _active[i];
            if (tween is null)
            {
                continue;
            }

            tween.Advance(tween.TimeMode == TimeMode.Game ? _time.Game.DeltaTime : _time.Real.DeltaTime);
        }

        if (_hasHoles)
        {
            Compact();
        }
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
        _hasHoles = true;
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
        _active.Add(tween);
        ActiveCount++;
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
        _hasHoles = false;
    }
}
