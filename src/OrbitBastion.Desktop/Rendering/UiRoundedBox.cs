using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The outline of a box with rounded (possibly elliptical) corners, clockwise from the left end of the
/// top-left corner, the same number of points per corner so that an outer and an inner outline pair up.
/// </summary>
internal static class UiRoundedBox
{
    public const int MaxSegments = 16;

    /// <summary>Corner radii shrunk together, as boxes do, when two on one side would overlap.</summary>
    public static Vector4 FitRadii(Rect box, Vector4 radii)
    {
        radii = Vector4.Max(radii, Vector4.Zero);
        float factor = 1f;
        factor = Shrink(factor, box.Width, radii.X + radii.Y);
        factor = Shrink(factor, box.Width, radii.W + radii.Z);
        factor = Shrink(factor, box.Height, radii.X + radii.W);
        factor = Shrink(factor, box.Height, radii.Y + radii.Z);
        return radii * factor;
    }

    /// <summary>Segments per corner for a radius of <paramref name="pixels"/> on the screen: smooth, yet few.</summary>
    public static int SegmentsFor(float pixels) => Math.Clamp((int)MathF.Ceiling(pixels / 3f), 1, MaxSegments);

    /// <summary>
    /// Appends the outline of <paramref name="box"/>; <paramref name="radiiX"/> and <paramref name="radiiY"/>
    /// hold the corners top-left, top-right, bottom-right, bottom-left. Writes 4 × (segments + 1) points.
    /// </summary>
    public static void AppendOutline(List<Vector2> points, Rect box, Vector4 radiiX, Vector4 radiiY, int segments)
    {
        AppendCorner(points, new Vector2(box.X + radiiX.X, box.Y + radiiY.X), radiiX.X, radiiY.X, MathF.PI, segments);
        AppendCorner(points, new Vector2(box.XMax - radiiX.Y, box.Y + radiiY.Y), radiiX.Y, radiiY.Y, MathF.PI * 1.5f, segments);
        AppendCorner(points, new Vector2(box.XMax - radiiX.Z, box.YMax - radiiY.Z), radiiX.Z, radiiY.Z, 0f, segments);
        AppendCorner(points, new Vector2(box.X + radiiX.W, box.YMax - radiiY.W), radiiX.W, radiiY.W, MathF.PI * 0.5f, segments);
    }

    /// <summary>
    /// The inner edge of a border: the box less the border widths (left, top, right, bottom), with each
    /// corner's radius less the widths of its two sides.
    /// </summary>
    public static (Rect Box, Vector4 RadiiX, Vector4 RadiiY) Inner(Rect box, Vector4 radii, Vector4 widths)
    {
        var inner = new Rect(box.X + widths.X, box.Y + widths.Y, MathF.Max(0f, box.Width - widths.X - widths.Z), MathF.Max(0f, box.Height - widths.Y - widths.W));
        var rx = Vector4.Max(Vector4.Zero, radii - new Vector4(widths.X, widths.Z, widths.Z, widths.X));
        var ry = Vector4.Max(Vector4.Zero, radii - new Vector4(widths.Y, widths.Y, widths.W, widths.W));
        return (inner, rx, ry);
    }

    private static float Shrink(float factor, float side, float sum) => sum > side && sum > 0f ? MathF.Min(factor, side / sum) : factor;

    private static void AppendCorner(List<Vector2> points, Vector2 centre, float rx, float ry, float startAngle, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float angle = startAngle + (MathF.PI * 0.5f * i / segments);
            points.Add(centre + new Vector2(MathF.Cos(angle) * rx, MathF.Sin(angle) * ry));
        }
    }
}
