namespace OrbitBastion.Desktop.Tests;

/// <summary>What a screenshot holds, roughly: how much is one colour, how much stands out bright from the rest, how much is coloured.</summary>
internal readonly record struct FrameContent(double CommonestShare, int StarPixels, int TintedPixels)
{
    /// <summary>Measures an RGB frame, three bytes a pixel.</summary>
    public static FrameContent Of(byte[] rgb)
    {
        var counts = new Dictionary<int, int>();
        int pixels = rgb.Length / 3;
        var brightness = new int[pixels];
        int tinted = 0;
        for (int i = 0; i < pixels; i++)
        {
            int r = rgb[i * 3];
            int g = rgb[i * 3 + 1];
            int b = rgb[i * 3 + 2];
            int key = (r >> 2) << 12 | (g >> 2) << 6 | (b >> 2);
            counts[key] = counts.GetValueOrDefault(key) + 1;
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

        return new FrameContent(counts.Values.Max() / (double)pixels, stars, tinted);
    }
}
