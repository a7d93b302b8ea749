namespace OrbitBastion.Engine.UI;

/// <summary>
/// A piece of one line drawn at one size: a span of the display text, or an inline sprite (its span is
/// the one character standing for it). <see cref="X"/> and <see cref="Y"/> are from the line's top left.
/// </summary>
public readonly record struct TextSegment(int Line, int Start, int Length, float X, float Y, float Width, float FontSize, string? Sprite);
