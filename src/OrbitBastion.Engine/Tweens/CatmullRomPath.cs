using System.Numerics;

namespace OrbitBastion.Engine.Tweens;

/// <summary>
/// A Catmull-Rom curve through a list of points, sampled into straight pieces so that a position can be
/// looked up by the fraction of the path's length travelled (constant speed along the curve).
/// </summary>
public sealed class CatmullRomPath
{
    private readonly List<Vector3> _samples = [];
    private readonly List<float> _distances = [];

    /// <summary>Total length of the sampled curve.</summary>
    public float Length { get; private set; }

    public int SampleCount => _samples.Count;

    /// <summary>Rebuilds the path through <paramref name="points"/>, <paramref name="subdivisions"/> pieces per segment.</summary>
    public void Build(ReadOnlySpan<Vector3> points, int subdivisions = 10)
    {
        if (points.Length < 2)
        {
            throw new ArgumentException("A path needs at least two points.", nameof(points));
        }

        _samples.Clear();
        _distances.Clear();
        _samples.Add(points[0]);
        _distances.Add(0f);
        float total = 0f;
        for (int segment = 0; segment < points.Length - 1; segment++)
        {
            // The ends are mirrored so that the curve starts and ends along its first and last chords.
            Vector3 p0 = segment == 0 ? points[0] - (points[1] - points[0]) : points[segment - 1];
            Vector3 p1 = points[segment];
            Vector3 p2 = points[segment + 1];
            Vector3 p3 = segment + 2 < points.Length ? points[segment + 2] : p2 + (p2 - p1);
            for (int step = 1; step <= subdivisions; step++)
            {
                Vector3 sample = Evaluate(p0, p1, p2, p3, step / (float)subdivisions);
                total += Vector3.Distance(_samples[^1], sample);
                _samples.Add(sample);
                _distances.Add(total);
            }
        }

        Length = total;
    }

    /// <summary>The point at fraction <paramref name="t"/> (0 to 1) of the path's length.</summary>
    public Vector3 PointAt(float t)
    {
        if (_samples.Count == 0)
        {
            return Vector3.Zero;
        }

        if (t <= 0f || Length <= 0f)
        {
            return _samples[0];
        }

        if (t >= 1f)
        {
            return _samples[^1];
        }

        float target = t * Length;
        int low = 0;
        int high = _distances.Count - 1;
        while (high - low > 1)
        {
            int mid = (low + high) >> 1;
            if (_distances[mid] < target)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        float span = _distances[high] - _distances[low];
        float local = span <= 0f ? 0f : (target - _distances[low]) / span;
        return Vector3.Lerp(_samples[low], _samples[high], local);
    }

    /// <summary>The direction of travel at <paramref name="t"/>, looking <paramref name="lookAhead"/> of the path ahead.</summary>
    public Vector2 DirectionAt(float t, float lookAhead)
    {
        float ahead = t + lookAhead;
        Vector3 from = ahead > 1f ? PointAt(1f - lookAhead) : PointAt(t);
        Vector3 to = ahead > 1f ? PointAt(1f) : PointAt(ahead);
        return new Vector2(to.X - from.X, to.Y - from.Y);
    }

    private static Vector3 Evaluate(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
