/*
 * Decodes an sRGB colour to the linear RGB a given kind of vision perceives, and measures how far
 * apart two perceived colours are. Distance runs the whole path: Simulate linearises the channels
 * and applies a matrix, Lab converts the result, and Ciede2000 compares the two triples. The
 * methods are pure, but each expects the colour space the one before it returns. Gamma-encoded
 * values given to Lab, or linear ones to Simulate, yield a wrong number and no error.
 */
using System.Numerics;
using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Game.Tests.Accessibility;

/// <summary>
/// What a colour looks like to a dichromat and how far apart two colours look. Simulation: the matrices
/// of Machado, Oliveira and Fernandes (2009) at severity 1, applied to linear RGB. Distance: CIEDE2000
/// (Sharma, Wu and Dalal's formulation) on CIE L*a*b* under D65.
/// </summary>
public static class ColorVision
{
    public enum Vision
    {
        Normal,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    // Rows of Machado et al.'s table for severity 1.0.
    private static readonly float[,] Protanopia =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    /// <summary>
    /// As in the other two tables, each row sums to 1 within rounding, so greys and white keep
    /// their colour: 0.367322 + 0.860646 - 0.227968 = 1.
    /// </summary>
    private static readonly float[,] Deuteranopia =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    private static readonly float[,] Tritanopia =
    {
        { 1.255528f, -0.076749f, -0.178779f },
        { -0.078411f, 0.930809f, 0.147602f },
        { 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>The sRGB colour as <paramref name="vision"/> sees it, as linear RGB clipped to the gamut.</summary>
    public static Vector3 Simulate(Color srgb, Vision vision)
    {
        var linear = new Vector3(ToLinear(srgb.R), ToLinear(srgb.G), ToLinear(srgb.B));
        float[,]? m = vision switch
        {
            Vision.Protanopia => Protanopia,
            Vision.Deuteranopia => Deuteranopia,
            Vision.Tritanopia => Tritanopia,
            _ => null,
        };
        // Normal vision, like an undefined enum value, skips both the matrix and the clamp.
        if (m is null)
        {
            return linear;
        }

        // The coefficients below 0 and above 1 push saturated colours out of gamut: for Protanopia
        // pure blue gets red -0.204868, clamped to 0, and pure green gets 1.052583, clamped to 1.
        return Vector3.Clamp(
            new Vector3(
                (m[0, 0] * linear.X) + (m[0, 1] * linear.Y) + (m[0, 2] * linear.Z),
                (m[1, 0] * linear.X) + (m[1, 1] * linear.Y) + (m[1, 2] * linear.Z),
                (m[2, 0] * linear.X) + (m[2, 1] * linear.Y) + (m[2, 2] * linear.Z)),
            Vector3.Zero,
            Vector3.One);
    }

    /// <summary>How far apart <paramref name="a"/> and <paramref name="b"/> look to <paramref name="vision"/> (ΔE00).</summary>
    public static double Distance(Color a, Color b, Vision vision) => Ciede2000(Lab(Simulate(a, vision)), Lab(Simulate(b, vision)));

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIE L*a*b* (D65) of a linear sRGB colour.</summary>
    public static (double L, double A, double B) Lab(Vector3 linear)
    {
        double x = (0.4124564 * linear.X) + (0.3575761 * linear.Y) + (0.1804375 * linear.Z);
        double y = (0.2126729 * linear.X) + (0.7151522 * linear.Y) + (0.0721750 * linear.Z);
        double z = (0.0193339 * linear.X) + (0.1191920 * linear.Y) + (0.9503041 * linear.Z);
        // Dividing by the white point makes linear (1, 1, 1) give three ratios of 1, hence L = 100
        // and a = b = 0.
        double fx = F(x / 0.95047), fy = F(y / 1.0), fz = F(z / 1.08883);
        return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));

        // The branches meet at t = 216/24389, where both give 6/29; the straight one gives 16/116
        // at t = 0, so black has L = 0.
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (t * 24389.0 / 27.0 + 16) / 116;
    }

    public static double Ciede2000((double L, double A, double B) one, (double L, double A, double B) two)
    {
        double c1 = Math.Sqrt((one.A * one.A) + (one.B * one.B));
        double c2 = Math.Sqrt((two.A * two.A) + (two.B * two.B));
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * one.A, a2 = (1 + g) * two.A;
        double cp1 = Math.Sqrt((a1 * a1) + (one.B * one.B));
        double cp2 = Math.Sqrt((a2 * a2) + (two.B * two.B));
        double hp1 = Hue(one.B, a1), hp2 = Hue(two.B, a2);

        double dL = two.L - one.L;
        double dC = cp2 - cp1;
        // A colour without chroma has no hue, so it adds no hue difference.
        double dh = cp1 * cp2 == 0 ? 0 : hp2 - hp1;
        // Takes the shorter way round the circle: hues 350 and 10 differ by -340, which becomes
        // 20.
        if (dh > 180)
        {
            dh -= 360;
        }
        else if (dh < -180)
        {
            dh += 360;
        }

        double dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Radians(dh / 2));
        double lMean = (one.L + two.L) / 2;
        double cpMean = (cp1 + cp2) / 2;
        double hMean = hp1 + hp2;
        // The mean must lie on the shorter arc: 350 and 10 give (360 - 360) / 2 = 0, not 180. If
        // one colour is grey its hue is 0, so the plain sum is already the other's hue.
        if (cp1 * cp2 != 0)
        {
            hMean = Math.Abs(hp1 - hp2) <= 180 ? hMean / 2 : (hMean < 360 ? (hMean + 360) / 2 : (hMean - 360) / 2);
        }

        double t = 1 - (0.17 * Math.Cos(Radians(hMean - 30))) + (0.24 * Math.Cos(Radians(2 * hMean)))
            + (0.32 * Math.Cos(Radians((3 * hMean) + 6))) - (0.20 * Math.Cos(Radians((4 * hMean) - 63)));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cpMean7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cpMean7 / (cpMean7 + Math.Pow(25, 7)));
        double sl = 1 + (0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2)));
        double sc = 1 + (0.045 * cpMean);
        double sh = 1 + (0.015 * cpMean * t);
        // Couples chroma and hue differences, most strongly for saturated colours whose mean hue
        // is near 275, where dTheta peaks at 30.
        double rt = -Math.Sin(Radians(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt((l * l) + (c * c) + (h * h) + (rt * c * h));

        static double Hue(double b, double a) => b == 0 && a == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;

        static double Radians(double degrees) => degrees * Math.PI / 180;
    }
}
