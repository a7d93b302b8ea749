using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Game.Presentation;

/// <summary>A colour ramp over 0..1 from colour keys and opacity keys, each blended linearly between its neighbours.</summary>
public sealed class Gradient
{
    private (Color Color, float Time)[] _colorKeys = [(Color.White, 0f)];
    private (float Alpha, float Time)[] _alphaKeys = [(1f, 0f)];

    /// <summary>Replaces the keys; each list needs at least one key and is kept in time order.</summary>
    public void SetKeys(IEnumerable<(Color Color, float Time)> colorKeys, IEnumerable<(float Alpha, float Time)> alphaKeys)
    {
        (Color, float)[] colors = [.. colorKeys.OrderBy(k => k.Time)];
        (float, float)[] alphas = [.. alphaKeys.OrderBy(k => k.Time)];
        if (colors.Length == 0 || alphas.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour key and one opacity key.");
        }

        _colorKeys = colors;
        _alphaKeys = alphas;
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to the first and last keys).</summary>
    public Color Evaluate(float time)
    {
        Color color = Blend(_colorKeys, time, static (a, b, t) => Color.Lerp(a, b, t));
        float alpha = Blend(_alphaKeys, time, static (a, b, t) => a + (b - a) * t);
        return color.WithAlpha(alpha);
    }

    private static T Blend<T>((T Value, float Time)[] keys, float time, Func<T, T, float, T> lerp)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                (T from, float start) = keys[i - 1];
                (T to, float end) = keys[i];
                return lerp(from, to, end > start ? (time - start) / (end - start) : 1f);
            }
        }

        return keys[^1].Value;
    }
}
