using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Tweens;

/// <summary>
/// One animation of a position, rotation, scale, value or path. Setters chain. A tween kept with
/// <see cref="SetAutoKill"/>(false) can be retargeted with <see cref="ChangeValues(Vector3, Vector3, float)"/>
/// and played again any number of times without allocating.
/// </summary>
public sealed class Tween
{
    private Vector3 _from;
    private Vector3 _to;
    private bool _fromSet;
    private bool _relative;
    private float _elapsed;
    private int _completedLoops;

    internal Tween(TweenManager manager)
    {
        Manager = manager;
    }

    internal TweenManager Manager { get; }

    internal TweenKind Kind { get; private set; }

    internal int Slot { get; set; } = -1;

    /// <summary>When the manager made (or remade) this tween: the order tweens run in within a frame.</summary>
    internal long Order { get; set; }

    /// <summary>True while the manager's list of playing tweens holds this one.</summary>
    internal bool InRunList { get; set; }

    /// <summary>The animated transform (none for value tweens).</summary>
    public Transform? Target { get; private set; }

    /// <summary>The object whose destruction kills this tween.</summary>
    public SceneObject? Owner { get; private set; }

    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Number of loops; −1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public TimeMode TimeMode { get; private set; } = TimeMode.Game;

    public bool AutoKill { get; private set; } = true;

    public RotateMode RotateMode { get; private set; } = RotateMode.Shortest;

    /// <summary>False once killed; a killed tween must not be used again.</summary>
    public bool IsActive { get; internal set; }

    public bool IsPlaying { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>The current value of a value tween.</summary>
    public float Value { get; private set; }

    /// <summary>Fraction of one loop done, after the ease.</summary>
    public float EasedProgress { get; private set; }

    /// <summary>Fraction of the path looked ahead to face along it; 0 leaves the rotation alone.</summary>
    public float LookAhead { get; private set; }

    internal CatmullRomPath? Path { get; private set; }

    internal Action<float>? ValueSetter { get; private set; }

    internal Action? CompleteCallback { get; private set; }

    internal Action? UpdateCallback { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
        return this;
    }

    /// <summary>Which clock drives the tween; real time ignores the game speed.</summary>
    public Tween SetUpdate(TimeMode mode)
    {
        TimeMode = mode;
        return this;
    }

    /// <summary>False keeps the tween after it completes, to be retargeted and played again.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    public Tween SetRotateMode(RotateMode mode)
    {
        RotateMode = mode;
        return this;
    }

    /// <summary>Turns a path tween's target to face along the path, looking this fraction ahead.</summary>
    public Tween SetLookAhead(float fraction)
    {
        LookAhead = fraction;
        return this;
    }

    public Tween SetOwner(SceneObject? owner)
    {
        Owner = owner;
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        CompleteCallback = callback;
        return this;
    }

    public Tween OnUpdate(Action? callback)
    {
        UpdateCallback = callback;
        return this;
    }

    /// <summary>Retargets a position, rotation (x) or scale (x, y) tween and rewinds it; call <see cref="Play"/> or <see cref="Restart"/> after.</summary>
    public Tween ChangeValues(Vector3 from, Vector3 to, float duration)
    {
        _from = from;
        _to = to;
        _fromSet = true;
        Duration = Math.Max(0f, duration);
        Rewind();
        return this;
    }

    /// <summary>Retargets a value tween and rewinds it.</summary>
    public Tween ChangeValues(float from, float to, float duration) => ChangeValues(new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), duration);

    /// <summary>Retargets from wherever the target is now.</summary>
    public Tween ChangeEndValue(Vector3 to, float duration)
    {
        _to = to;
        _fromSet = false;
        Duration = Math.Max(0f, duration);
        Rewind();
        return this;
    }

    public void Play()
    {
        if (!IsActive)
        {
            return;
        }

        if (IsComplete)
        {
            Rewind();
        }

        IsPlaying = true;
        Manager.StartedPlaying(this);
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Rewinds to the start (taking the start value again when it was not given) and plays.</summary>
    public void Restart()
    {
        Rewind();
        Play();
    }

    /// <summary>Jumps to the end, calling the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete)
        {
            return;
        }

        _completedLoops = Loops < 0 ? 0 : Loops - 1;
        Advance(float.PositiveInfinity);
    }

    /// <summary>Stops the tween for good; <paramref name="complete"/> first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        Manager.Remove(this);
    }

    internal void Setup(TweenKind kind, Transform? target, Vector3 to, float duration)
    {
        Kind = kind;
        Target = target;
        Owner = target?.Owner;
        _to = to;
        _fromSet = false;
        _relative = false;
        Duration = Math.Max(0f, duration);
        Delay = 0f;
        Ease = Easing.Default;
        Loops = 1;
        LoopType = LoopType.Restart;
        TimeMode = TimeMode.Game;
        AutoKill = true;
        RotateMode = RotateMode.Shortest;
        LookAhead = 0f;
        ValueSetter = null;
        CompleteCallback = null;
        UpdateCallback = null;
        IsActive = true;
        Rewind();
        IsPlaying = true;
    }

    internal void SetFrom(Vector3 from)
    {
        _from = from;
        _fromSet = true;
    }

    internal void SetValueSetter(Action<float> setter) => ValueSetter = setter;

    internal void SetPath(CatmullRomPath path) => Path = path;

    /// <summary>Moves the tween on by <paramref name="delta"/> seconds of its clock.</summary>
    internal void Advance(float delta)
    {
        if (!IsPlaying || IsComplete)
        {
            return;
        }

        if (Target is not null && Target.OwnerDestroyed)
        {
            Manager.Remove(this);
            return;
        }

        _elapsed += delta;
        if (_elapsed < Delay)
        {
            return;
        }

        if (!_fromSet)
        {
            _from = ReadCurrent();
            _fromSet = true;
        }

        float active = _elapsed - Delay;
        bool finished = false;
        float progress;
        if (Duration <= 0f)
        {
            progress = 1f;
            finished = AdvanceLoop();
        }
        else
        {
            progress = active / Duration;
            while (progress >= 1f)
            {
                if (AdvanceLoop())
                {
                    finished = true;
                    progress = 1f;
                    break;
                }

                _elapsed -= Duration;
                active -= Duration;
                progress = active / Duration;
            }
        }

        Apply(progress, finished);
        UpdateCallback?.Invoke();
        if (finished)
        {
            IsComplete = true;
            IsPlaying = false;
            CompleteCallback?.Invoke();
            if (AutoKill && IsComplete)
            {
                Manager.Remove(this);
            }
        }
    }

    // True when the last loop just ended; otherwise prepares the next loop.
    private bool AdvanceLoop()
    {
        _completedLoops++;
        if (Loops >= 0 && _completedLoops >= Loops)
        {
            return true;
        }

        if (LoopType == LoopType.Incremental)
        {
            Vector3 change = EndValue() - _from;
            _from += change;
            if (!_relative)
            {
                _to += change;
            }
        }

        return false;
    }

    private void Rewind()
    {
        _elapsed = 0f;
        _completedLoops = 0;
        IsComplete = false;
    }

    private Vector3 EndValue()
    {
        if (_relative)
        {
            return _from + _to;
        }

        if (Kind == TweenKind.Rotate && RotateMode == RotateMode.Shortest)
        {
            return new Vector3(_from.X + DeltaAngle(_from.X, _to.X), 0f, 0f);
        }

        return _to;
    }

    private Vector3 ReadCurrent() => Kind switch
    {
        TweenKind.Move or TweenKind.Path => Target!.Position,
        TweenKind.Rotate => new Vector3(Target!.Rotation, 0f, 0f),
        TweenKind.Scale => new Vector3(Target!.LocalScale, 0f),
        _ => _from,
    };

    private void Apply(float progress, bool finished)
    {
        int loopIndex = finished ? _completedLoops - 1 : _completedLoops;
        bool backwards = LoopType == LoopType.Yoyo && loopIndex % 2 == 1;
        float t = backwards ? 1f - progress : progress;
        float eased = Easing.Evaluate(Ease, Math.Clamp(t, 0f, 1f));
        EasedProgress = eased;
        if (Kind == TweenKind.Path)
        {
            Vector3 point = Path!.PointAt(eased);
            Target!.Position = point;
            if (LookAhead > 0f)
            {
                Target.FaceTowards(Path.DirectionAt(eased, LookAhead));
            }

            return;
        }

        Vector3 value = Vector3.Lerp(_from, EndValue(), eased);
        switch (Kind)
        {
            case TweenKind.Move:
                Target!.Position = value;
                break;
            case TweenKind.Rotate:
                Target!.Rotation = value.X;
                break;
            case TweenKind.Scale:
                Target!.LocalScale = new Vector2(value.X, value.Y);
                break;
            case TweenKind.Value:
                Value = value.X;
                ValueSetter?.Invoke(value.X);
                break;
        }
    }

    private static float DeltaAngle(float current, float target)
    {
        float delta = (target - current) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return delta;
    }
}
