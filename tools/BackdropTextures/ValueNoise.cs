/*
 * Hashes integer lattice points together with the seed and blends the four around a position, so a
 * sample depends on nothing but the seed and the coordinates; Fractal sums such samples.
 */
namespace OrbitBastion.Tools.BackdropTextures;

/// <summary>Smooth lattice noise from 0 to 1 and its fractal sum, repeatable from a seed.</summary>
internal sealed class ValueNoise(int seed)
{
    public float Sample(float x, float y)
    {
        int ix = (int)MathF.Floor(x);
        int iy = (int)MathF.Floor(y);
        float fx = Smooth(x - ix);
        float fy = Smooth(y - iy);
        float top = Lerp(Lattice(ix, iy), Lattice(ix + 1, iy), fx);
        float bottom = Lerp(Lattice(ix, iy + 1), Lattice(ix + 1, iy + 1), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>Octaves of halving weight and doubling frequency, normalised to 0..1.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0f;
        float weight = 1f;
        float total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(x, y) * weight;
            total += weight;
            weight *= 0.5f;
            // Without the offsets, (0, 0) would land on the same lattice point in every octave.
            x = x * 2.03f + 17.1f;
            y = y * 2.03f - 9.7f;
        }

        // Needs at least one octave: with none, total stays 0 and the division gives NaN.
        return sum / total;
    }

    private float Lattice(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // The low 24 bits fit a float exactly, so the result runs from 0 to 1 inclusive.
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
