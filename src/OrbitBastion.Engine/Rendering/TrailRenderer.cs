using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object: it records the object's world positions and lets each one go
/// after <see cref="Time"/> seconds. Width and colour run from the head (newest) to the tail (oldest).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    // Each point with its time, side by side: recording and letting go read one array, not two.
    private Point[] _points = [];
    private int _head;
    private int _count;

    // The ring starts small and grows up to the capacity as a trail needs it: a short shot's trail stays a
    // few lines of memory instead of a whole array that is mostly empty.
    private const int FirstRingSize = 8;
    private int _limit;

    /// <summary>How many positions the trail keeps at most; set before the object is first shown.</summary>
    public int Capacity { get; set; } = 64;

    /// <summary>Seconds a recorded position stays.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>A new position is recorded once the object has moved this far (world units).</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>False stops recording; what is there fades out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Which clock ages the trail.</summary>
    public TimeMode TimeMode { get; set; } = TimeMode.Game;

    /// <summary>How many positions are recorded now.</summary>
    public int PointCount => _count;

    /// <summary>Recorded position <paramref name="index"/> (0 is the newest) and its age as a fraction of <see cref="Time"/>.</summary>
    public Vector2 GetPoint(int index, out float ageFraction)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        int slot = (_head - index + _points.Length) % _points.Length;
        double age = Now - _points[slot].Time;
        ageFraction = Time > 0f ? Math.Clamp((float)(age / Time), 0f, 1f) : 1f;
        return _points[slot].Position;
    }

    /// <summary>Forgets every recorded position.</summary>
    public void Clear() => _count = 0;

    private double Now => TimeMode == TimeMode.Real ? Engine.Time.Real.Time : Engine.Time.Game.Time;

    protected override void Awake()
    {
        _limit = Math.Max(2, Capacity);
        _points = new Point[Math.Min(_limit, FirstRingSize)];
    }

    protected override void OnEnable()
    {
        // A pooled object shown again starts clean instead of drawing a streak from where it was hidden.
        Clear();
        base.OnEnable();
    }

    protected override void LateUpdate()
    {
        double now = Now;
        Point[] points = _points;

        // Wrapping by comparison rather than by remainder: a division per step costs more than the rest of the step.
        int oldest = _head - (_count - 1);
        if (oldest < 0)
        {
            oldest += points.Length;
        }

        float lifetime = Time;
        while (_count > 0 && now - points[oldest].Time > lifetime)
        {
            _count--;
            if (++oldest == points.Length)
            {
                oldest = 0;
            }
        }

        if (!Emitting)
        {
            return;
        }

        Vector2 position = Transform.Position2D;
        if (_count > 0 && Vector2.DistanceSquared(position, points[_head].Position) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        if (_count == points.Length && points.Length < _limit)
        {
            points = Grow();
        }

        if (++_head == points.Length)
        {
            _head = 0;
        }

        points[_head] = new Point(position, now);
        _count = Math.Min(_count + 1, points.Length);
    }

    // A larger ring with the points oldest first, the newest last.
    private Point[] Grow()
    {
        var grown = new Point[Math.Min(_limit, _points.Length * 2)];
        int oldest = _head - (_count - 1);
        if (oldest < 0)
        {
            oldest += _points.Length;
        }

        for (int i = 0; i < _count; i++)
        {
            grown[i] = _points[(oldest + i) % _points.Length];
        }

        _points = grown;
        _head = _count - 1;
        return grown;
    }

    private readonly record struct Point(Vector2 Position, double Time);
}
