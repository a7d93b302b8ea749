namespace OrbitBastion.Engine.UI;

/// <summary>A stretch of plain text in one style: its size in pixels, raised by an offset, or a sprite.</summary>
internal readonly record struct RichTextRun(int Start, int Length, float Size, float VerticalOffset, string? Sprite)
{
    public int End => Start + Length;
}
