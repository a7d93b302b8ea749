using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Engine.Rendering;

/// <summary>A line of text in the play plane (damage numbers, labels over objects), centred vertically on its object.</summary>
public sealed class WorldText : Renderer
{
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of the letters in world units, before the object's scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }
}
