/*
 * Checks how SkyCoverage turns the marked cells of a sky tile into the rectangles of the view
 * worth drawing. Quads are marked first, then CollectShown fills a list for a given SkyMapping.
 * True means that the list is complete, even when empty; false means that most of the view would
 * be covered, and the list is left empty so that the layer is drawn whole. ReadsMarkedCell works
 * out separately which texels a pixel samples, so the rectangles are tested against the filtering
 * and not against their own arithmetic.
 */
using Microsoft.Xna.Framework;
using OrbitBastion.Desktop.Rendering;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>
/// A sky layer drawn only over the blocks that show something must still light every pixel that its tile
/// lights, and must light none twice: checked pixel by pixel against what bilinear filtering reads.
/// </summary>
public sealed class SkyCoverageTests
{
    /// <summary>
    /// An origin is the view position of the tile's first texel. With side 600 and origin -450.25
    /// the next copy starts at 600 - 450.25 = 149.75, so the seam falls inside the 270-pixel view.
    /// </summary>
    public static TheoryData<string, int, float, float, float, bool, int, int> Layouts => new()
    {
        // name, tile side, origin x, origin y, texels per pixel, repeats, view width, view height
        { "scrolled a fraction of a pixel", 600, -1.42f, -511.6f, 1f, true, 270, 480 },
        { "the view across the tile's seam", 600, -450.25f, -300.75f, 1f, true, 270, 480 },
        { "a tile smaller than the view", 200, -37.5f, -12.125f, 1f, true, 270, 480 },
        { "a tile drawn at half size", 600, -3.3f, -7.9f, 2f, true, 270, 480 },
        { "stretched once over the view", 512, 0f, 0f, 512f / 270f, false, 270, 480 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_pixel_that_reads_a_star_is_drawn_once_and_empty_blocks_are_left_out(string name, int side, float originX, float originY, float texelsPerPixel, bool repeats, int viewWidth, int viewHeight)
    {
        SkyCoverage coverage = Stars(side);
        // A repeating tile has one scale for both axes. The stretched one is fitted to each axis
        // by itself: 512 / 270 across and 512 / 480 down.
        var mapping = new SkyMapping(originX, originY, texelsPerPixel, repeats ? texelsPerPixel : side / (float)viewHeight, repeats);
        var shown = new List<Rectangle>();

        Assert.True(coverage.CollectShown(mapping, viewWidth, viewHeight, shown), $"{name}: a few stars are not most of the view");

        // Counts how often each pixel is covered, which shows both gaps and overlaps between the
        // rectangles.
        int[,] drawn = new int[viewWidth, viewHeight];
        foreach (Rectangle part in shown)
        {
            Assert.True(part.X >= 0 && part.Y >= 0 && part.Right <= viewWidth && part.Bottom <= viewHeight, $"{name}: {part} leaves the view");
            for (int x = part.Left; x < part.Right; x++)
            {
                for (int y = part.Top; y < part.Bottom; y++)
                {
                    drawn[x, y]++;
                }
            }
        }

        int left = 0;
        for (int x = 0; x < viewWidth; x++)
        {
            for (int y = 0; y < viewHeight; y++)
            {
                // Additive light drawn twice would be twice as bright.
                Assert.True(drawn[x, y] <= 1, $"{name}: pixel {x},{y} is drawn {drawn[x, y]} times");
                if (ReadsMarkedCell(coverage, mapping, x, y))
                {
                    Assert.True(drawn[x, y] == 1, $"{name}: pixel {x},{y} reads a star but is not drawn");
                }

                left += drawn[x, y] == 0 ? 1 : 0;
            }
        }

        // Without this, one rectangle over the whole view would pass the checks above. For 270 ×
        // 480 more than 32,400 pixels must be left out.
        Assert.True(left > viewWidth * viewHeight / 4, $"{name}: only {left} pixels are spared");
    }

    [Fact]
    public void A_layer_that_fills_most_of_the_view_is_drawn_whole()
    {
        var coverage = new SkyCoverage(256, 256);
        // The quad fills 200 × 200 of 256 × 256 texels, about 61 percent of the tile.
        coverage.MarkQuad(128f, 128f, 200f, 200f, 0f);
        // Starts with a leftover rectangle, so that the empty list below proves that CollectShown
        // clears what it is given.
        var shown = new List<Rectangle> { new(1, 2, 3, 4) };

        Assert.False(coverage.CollectShown(new SkyMapping(-10.5f, -3.25f, 1f, 1f, true), 200, 200, shown));
        Assert.Empty(shown);
    }

    [Fact]
    public void An_empty_tile_shows_nothing()
    {
        var shown = new List<Rectangle>();

        Assert.True(new SkyCoverage(300, 300).CollectShown(new SkyMapping(0.5f, 0.5f, 1f, 1f, true), 270, 480, shown));
        Assert.Empty(shown);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(89f)]
    public void A_turned_quad_marks_the_cells_under_its_corners(float degrees)
    {
        var coverage = new SkyCoverage(400, 400);
        float radians = degrees * MathF.PI / 180f;
        coverage.MarkQuad(200f, 180f, 90f, 40f, radians);

        // Corners are given as shares of the quad's width and height from its centre, then turned
        // by the angle. At 0 degrees the first is (200 - 45, 180 - 20) = (155, 160).
        foreach ((float u, float v) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f) })
        {
            float x = 200f + u * 90f * MathF.Cos(radians) - v * 40f * MathF.Sin(radians);
            float y = 180f + u * 90f * MathF.Sin(radians) + v * 40f * MathF.Cos(radians);
            Assert.True(coverage.IsMarked((int)x / SkyCoverage.CellTexels, (int)y / SkyCoverage.CellTexels), $"corner {x:F1},{y:F1} at {degrees}°");
        }

        // Corners lie about 49 texels from the centre at any angle, so the tile's first cell stays
        // out of reach; marking everything would fail here.
        Assert.False(coverage.IsMarked(0, 0));
    }

    // A few stars, some across the tile's edges, marked with their copies on the far side as the tile is drawn.
    private static SkyCoverage Stars(int side)
    {
        var coverage = new SkyCoverage(side, side);
        // A fixed seed gives the same stars on each run, so a failure can be repeated.
        var random = new Random(5);
        for (int i = 0; i < 12; i++)
        {
            float x = random.NextSingle() * side;
            // The first three stars sit two texels from the edge and are at least four in size, so
            // they reach it. Their copy at oy = -1 is centred at -2, which means MarkQuad must
            // accept centres outside the tile.
            float y = i < 3 ? side - 2f : random.NextSingle() * side;
            float size = 4f + random.NextSingle() * 14f;
            float turn = random.NextSingle() * MathF.PI / 2f;
            for (int ox = -1; ox <= 1; ox++)
            {
                for (int oy = -1; oy <= 1; oy++)
                {
                    coverage.MarkQuad(x + ox * side, y + oy * side, size, size, turn);
                }
            }
        }

        return coverage;
    }

    // What the sampler reads for this pixel's centre: the two texels either side in each direction.
    private static bool ReadsMarkedCell(SkyCoverage coverage, in SkyMapping mapping, int x, int y)
    {
        // With origin -1.42 and one texel a pixel, pixel 0 gives 0.5 + 1.42 - 0.5 = 1.42, so
        // texels 1 and 2 are read. Floor also holds below zero: -0.3 gives -1 and 0, where a plain
        // cast would give 0 and 1.
        int u = (int)MathF.Floor((x + 0.5f - mapping.OriginX) * mapping.TexelsPerPixelX - 0.5f);
        int v = (int)MathF.Floor((y + 0.5f - mapping.OriginY) * mapping.TexelsPerPixelY - 0.5f);
        for (int du = 0; du <= 1; du++)
        {
            for (int dv = 0; dv <= 1; dv++)
            {
                int tu = Texel(u + du, coverage.Width, mapping.Repeats);
                int tv = Texel(v + dv, coverage.Height, mapping.Repeats);
                if (coverage.IsMarked(tu / SkyCoverage.CellTexels, tv / SkyCoverage.CellTexels))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Brings an index past the edge back into the tile. Repeating at size 600, -1 becomes 599 and
    /// 600 becomes 0; the added size is needed because % keeps the sign in C#. Without repeating,
    /// the edge texel is read again.
    /// </summary>
    private static int Texel(int index, int size, bool repeats) =>
        repeats ? ((index % size) + size) % size : Math.Clamp(index, 0, size - 1);
}
