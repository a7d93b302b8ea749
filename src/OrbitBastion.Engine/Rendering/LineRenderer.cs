using System.Numerics;
using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Engine.Rendering;

/// <summary>A polyline through <see cref="Points"/>, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The corners, in the world or in the object's space (see <see cref="UseWorldSpace"/>). Reuse it rather than replace it.</summary>
    public List<Vector2> Points { get; } = [];

    /// <summary>True: the points are world positions; false: they move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Sets both widths.</summary>
    public void SetWidth(float width)
    {
        StartWidth = width;
        EndWidth = width;
    }

    /// <summary>Sets both colours.</summary>
    public void SetColor(Color color)
    {
        StartColor = color;
        EndColor = color;
    }

    /// <summary>Point <paramref name="index"/> in the world.</summary>
    public Vector2 GetWorldPoint(int index) => UseWorldSpace ? Points[index] : Transform.TransformPoint(Points[index]);
}
