namespace OrbitBastion.Engine.UI;

/// <summary>One laid-out line: a span of the text, its width and its height.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, float Height);
