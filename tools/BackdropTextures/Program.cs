using OrbitBastion.Tools.BackdropTextures;

// Draws the backdrop's textures into assets/Textures: three cloud puffs, the near-star glow, the
// edge shade, and the soft light and ray of the end-of-battle and reward pictures. The output is committed; run this again only to change how they look.
string output = args.Length > 0 ? args[0] : Path.Combine("assets", "Textures");
Directory.CreateDirectory(output);

const int CloudSize = 256;
Save("Clouds1", CloudSize, (u, v) => Cloud(u, v, seed: 11, stretch: 1f, ridged: false));
Save("Clouds2", CloudSize, (u, v) => Cloud(u, v, seed: 23, stretch: 1f, ridged: true));
Save("Clouds3", CloudSize, (u, v) => Cloud(u, v, seed: 37, stretch: 2.2f, ridged: false));
Save("Star", 64, Star);
// Larger than the screen: drawn smaller, its smooth ramp keeps no trace of the texels.
Save("Vignette", 1024, Vignette);
Save("Glow", 128, Glow);
Save("Ray", 128, Ray);

void Save(string name, int size, Func<float, float, float> shade)
{
    var rgba = new byte[size * size * 4];
    for (int y = 0; y < size; y++)
    {
        for (int x = 0; x < size; x++)
        {
            float a = Math.Clamp(shade((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f), 0f, 1f);
            int i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)MathF.Round(a * 255f);
        }
    }

    string path = Path.Combine(output, name + ".png");
    PngFile.Write(path, size, size, rgba);
    Console.WriteLine(path);
}

// A soft puff: fractal noise, thinned so gaps open, fading out well before the square's edge.
static float Cloud(float u, float v, int seed, float stretch, bool ridged)
{
    var noise = new ValueNoise(seed);
    float r = MathF.Sqrt(u * u / stretch + v * v * stretch / 1.2f);
    float falloff = Math.Clamp(1f - r, 0f, 1f);
    falloff = falloff * falloff * (3f - 2f * falloff);
    float n = noise.Fractal(u * 3f + 5f, v * 3f * stretch + 5f, 5);
    if (ridged)
    {
        n = 1f - MathF.Abs(n * 2f - 1f);
        n *= n;
    }

    float density = Math.Clamp((n - 0.32f) / 0.68f, 0f, 1f);
    return density * falloff * 1.25f;
}

// A bright core, a wide halo and faint cross spikes.
static float Star(float u, float v)
{
    float r = MathF.Sqrt(u * u + v * v);
    float core = MathF.Exp(-r * r * 60f);
    float halo = MathF.Exp(-r * 5f) * 0.35f;
    float spikes = (MathF.Exp(-MathF.Abs(u) * 40f) + MathF.Exp(-MathF.Abs(v) * 40f)) * MathF.Max(0f, 1f - r) * 0.25f;
    return (core + halo + spikes) * Math.Clamp((1f - r) * 4f, 0f, 1f);
}

// Clear in the middle, darker toward the corners.
static float Vignette(float u, float v)
{
    float r = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2f);
    float t = Math.Clamp((r - 0.35f) / 0.65f, 0f, 1f);
    return t * t * 0.85f;
}

// Light without a core: brightest in the middle, gone at the edge, no ring where it ends.
static float Glow(float u, float v)
{
    float r = Math.Clamp(MathF.Sqrt(u * u + v * v), 0f, 1f);
    float t = 1f - r;
    return t * t * t;
}

// A ray from the middle to the top edge, narrowing and fading as it goes; it starts at full light, so
// that rays meeting in one point make it the brightest.
static float Ray(float u, float v)
{
    if (v > 0f)
    {
        return 0f;
    }

    float along = Math.Clamp(-v, 0f, 1f);
    float width = 0.5f * (1f - along) + 0.05f;
    float across = MathF.Exp(-(u * u) / (width * width) * 3f);
    return across * (1f - along) * (1f - along);
}
