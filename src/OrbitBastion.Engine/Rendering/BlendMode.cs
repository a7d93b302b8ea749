namespace OrbitBastion.Engine.Rendering;

/// <summary>How a drawing is combined with what lies behind it.</summary>
public enum BlendMode
{
    /// <summary>Covers what is behind by its opacity.</summary>
    Alpha,

    /// <summary>Adds its light to what is behind (glows, flashes, stars).</summary>
    Additive,
}
