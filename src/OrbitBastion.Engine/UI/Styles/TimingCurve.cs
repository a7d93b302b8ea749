/*
 * Turns a transition's linear progress into eased progress. Evaluate picks the control points for
 * a mode; Bezier finds the parameter that gives the wanted x and reads the y there, both through
 * Coordinate.
 */
namespace OrbitBastion.Engine.UI;

/// <summary>The CSS timing curves as cubic Béziers.</summary>
internal static class TimingCurve
{
    public static float Evaluate(EasingMode mode, float t) => mode switch
    {
        EasingMode.Linear => t,
        EasingMode.EaseIn => Bezier(0.42f, 0f, 1f, 1f, t),
        EasingMode.EaseOut => Bezier(0f, 0f, 0.58f, 1f, t),
        EasingMode.EaseInOut => Bezier(0.42f, 0f, 0.58f, 1f, t),
        _ => Bezier(0.25f, 0.1f, 0.25f, 1f, t),
    };

    private static float Bezier(float x1, float y1, float x2, float y2, float x)
    {
        if (x <= 0f || x >= 1f)
        {
            return Math.Clamp(x, 0f, 1f);
        }

        // Find the curve parameter whose x is the time by bisection; then read its y.
        float lo = 0f, hi = 1f, u = x;
        // Bisection works because x rises with u while x1 and x2 lie within 0 to 1. 24 halvings
        // narrow u to about 6e-8.
        for (int i = 0; i < 24; i++)
        {
            u = (lo + hi) * 0.5f;
            if (Coordinate(x1, x2, u) < x)
            {
                lo = u;
            }
            else
            {
                hi = u;
            }
        }

        return Coordinate(y1, y2, u);
    }

    private static float Coordinate(float p1, float p2, float u)
    {
        float v = 1f - u;
        return (3f * v * v * u * p1) + (3f * v * u * u * p2) + (u * u * u);
    }
}
