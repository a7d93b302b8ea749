/*
 * Checks that colours are read from "#RRGGBB" and "#RRGGBBAA" text in either letter case and
 * written back as eight digits. Each pair of hex digits becomes a channel from 0 to 1, and alpha
 * is 1 when left out.
 */
using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Engine.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// 80 in hex is 128, so it reads as 128 / 255. "# F0000" has the right length, but the space is
    /// no hex digit, though .NET's hex number style would allow it.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", true, 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#19122b", true, 25f / 255f, 18f / 255f, 43f / 255f, 1f)]
    [InlineData("#00000080", true, 0f, 0f, 0f, 128f / 255f)]
    [InlineData("FF8000", false, 0f, 0f, 0f, 0f)]
    [InlineData("#FF80", false, 0f, 0f, 0f, 0f)]
    [InlineData("#GG0000", false, 0f, 0f, 0f, 0f)]
    [InlineData("# F0000", false, 0f, 0f, 0f, 0f)]
    [InlineData("#FF00001", false, 0f, 0f, 0f, 0f)]
    [InlineData("", false, 0f, 0f, 0f, 0f)]
    [InlineData(null, false, 0f, 0f, 0f, 0f)]
    public void Html_colours_parse_and_anything_else_is_transparent_black(string? text, bool ok, float r, float g, float b, float a)
    {
        Assert.Equal(ok, Color.TryParseHtmlString(text, out Color color));
        Assert.Equal(r, color.R, 5);
        Assert.Equal(g, color.G, 5);
        Assert.Equal(b, color.B, 5);
        Assert.Equal(a, color.A, 5);
    }

    [Fact]
    public void A_parsed_colour_writes_back_to_the_same_string()
    {
        Assert.True(Color.TryParseHtmlString("#0A4BF2C8", out Color color));
        Assert.Equal("#0A4BF2C8", color.ToHtmlStringRgba());
    }
}
