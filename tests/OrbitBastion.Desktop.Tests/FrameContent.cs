namespace OrbitBastion.Desktop.Tests;

/// <summary>
/// What a screenshot holds, roughly: how much is one colour, how much stands out bright from the rest,
/// how much is coloured, and the mean colour of its top and bottom eighths (the sky, clear of what the
/// scene puts in the middle).
/// </summary>
internal readonly record struct FrameContent(double CommonestShare, int StarPixels, int TintedPixels, System.Numerics.Vector3 Mean)
{
    /// <summary>Measures an RGB frame <paramref name="width"/> pixels wide, three bytes a pixel.</summary>
    public static FrameContent Of(byte[] rgb, int width = 540)
    {
        var counts = new Dictionary<int, int>();
        int pixels = rgb.Length / 3;
        var brightness = new int[pixels];
        int tinted = 0;
        var sum = System.Numerics.Vector3.Zero;
        int height = pixels / width;
        int band = height / 8;
        int banded = 0;
        for (int i = 0; i < pixels; i++)
        {
            int r = rgb[i * 3];
            int g = rgb[i * 3 + 1];
            int b = rgb[i * 3 + 2];
            int key = (r >> 2) << 12 | (g >> 2) << 6 | (b >> 2);
            counts[key] = counts.GetValueOrDefault(key) + 1;
            int row = i / width;
            if (row < band || row >= height - band)
            {
                sum += new System.Numerics.Vector3(r, g, b);
                banded++;
            }

            brightness[i] = Math.Max(r, Math.Max(g, b));
            if (brightness[i] - Math.Min(r, Math.Min(g, b)) > 12)
            {
                tinted++;
            }
        }

        // Stars are what stands well above the typical brightness of the frame, whatever its colours.
        int[] sorted = [.. brightness.Order()];
        int threshold = sorted[pixels / 2] + 60;
        int stars = brightness.Count(v => v > threshold);

        return new FrameContent(counts.Values.Max() / (double)pixels, stars, tinted, sum / Math.Max(banded, 1));
    }

    /// <summary>
    /// How far, in 0..255 steps of the worst channel, the frame's mean colour is from any sky of this
    /// abyss with some nebula over it, darkened toward the edges. A frame of other colours is far.
    /// </summary>
    public float DistanceFromSky(System.Numerics.Vector3 abyss, System.Numerics.Vector3 nebula)
    {
        float best = float.MaxValue;
        for (float nebulaShare = 0f; nebulaShare <= 1.5f; nebulaShare += 0.02f)
        {
            for (float light = 0.5f; light <= 1.1f; light += 0.02f)
            {
                System.Numerics.Vector3 sky = (abyss + nebula * nebulaShare) * light;
                System.Numerics.Vector3 gap = System.Numerics.Vector3.Abs(Mean - sky);
                best = MathF.Min(best, MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)));
            }
        }

        return best;
    }
}
