using System.Numerics;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>A scattered sky layer is drawn only where its quads can have left light in its tile.</summary>
public sealed class SkyCellsTests
{
    // A 1,200-texel tile is 37.5 squares of 32: its last row and column are half squares.
    private const int Side = 1200;
    private const int Squares = 38;

    public static TheoryData<string, float, float, float, int[]> Stars => new()
    {
        // star, centre (x, y up), size as a share of the tile, squares (column * 100 + row) it must reach
        { "in the middle of a square", 0.5f, 0.5f, 0.004f, [1818] },
        { "on a square's corner", 576f / Side, 1f - (576f / Side), 0.004f, [1717, 1718, 1817, 1818] },
        { "across the tile's corner", 0f, 1f, 0.004f, [0, 37, 3700, 3737] },
        { "across the right edge", 1f, 0.5f, 0.004f, [3718, 18] },
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void A_star_reaches_the_squares_round_it_and_their_copies_past_the_tile_edges(string star, float x, float y, float size, int[] squares)
    {
        var layer = new SkyLayerRenderer();
        layer.Quads.Add(new SkyQuad(new Vector2(x, y), size, 45f, Color.White));

        SkyCells.Map map = SkyCells.Map.Of(layer, Side, Side);

        int[] reached = Enumerable.Range(0, map.Reached.Length).Where(i => map.Reached[i]).Select(i => (i % Squares * 100) + (i / Squares)).Order().ToArray();
        Assert.True(squares.Order().SequenceEqual(reached), $"A star {star} reached {string.Join(", ", reached)}.");
        Assert.False(map.Dense);
    }

    [Fact]
    public void A_layer_that_reaches_most_squares_or_spans_the_tile_is_drawn_in_one_piece()
    {
        var stars = new SkyLayerRenderer();
        for (int i = 0; i < Squares * Squares; i++)
        {
            stars.Quads.Add(new SkyQuad(new Vector2((i % Squares + 0.5f) / Squares, (i / Squares + 0.5f) / Squares), 0.002f, 0f, Color.White));
        }

        var shade = new SkyLayerRenderer();
        shade.Quads.Add(new SkyQuad(new Vector2(0.5f, 0.5f), 1f, 0f, Color.White));

        Assert.True(SkyCells.Map.Of(stars, Side, Side).Dense);
        Assert.True(SkyCells.Map.Of(shade, Side, Side).Dense);
        Assert.False(SkyCells.Map.Of(new SkyLayerRenderer(), Side, Side).Dense);
    }
}
