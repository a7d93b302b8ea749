/*
 * Checks which cells of a sky tile SkyTileLight reports as lit once it has read a picture whose
 * lit texels are known. Each test builds a transparent picture with a few opaque texels through
 * Pixels, hands its rows to MarkRows, then reads the outcome back, either as a list of cells
 * through LitCells or as a span within one cell through LitFrom and LitTo. A cell travels as the
 * single number column * 100 + row, so expected and found cells compare as plain integers.
 */
using OrbitBastion.Desktop.Rendering;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>Which cells of a sky tile count as lit: a lit texel lights every cell a filtered pixel near it reads.</summary>
public sealed class SkyTileLightTests
{
    /// <summary>
    /// The expected cells below hold for 16 texels to a cell: a 64-texel tile then ends at column 3
    /// and a 40-texel one at column 2.
    /// </summary>
    private const int Cell = SkyTileLight.CellTexels;

    /// <summary>
    /// The numbers follow from a reach of two texels each way. Texel (15, 14) touches columns 13 to
    /// 17 and rows 12 to 16, so it crosses into the next cell both ways. In the 40-texel tile,
    /// texel 39 reaches 41, which wraps to texel 1 in column 0, while texel 35 stops at 37.
    /// </summary>
    public static TheoryData<string, int, int, bool, int[], int[]> Cases => new()
    {
        // name, tile width, height, wraps, lit texels as x, y pairs, the lit cells as column * 100 + row
        { "inside its cell", 64, 64, true, [8, 8], [0] },
        { "within the margin of the next cell across", 64, 64, true, [Cell - 1, 8], [0, 100] },
        { "within the margin of the cell before", 64, 64, true, [Cell + 1, 8], [0, 100] },
        { "within the margin of a corner", 64, 64, true, [Cell - 1, Cell - 2], [0, 1, 100, 101] },
        { "at the left edge of a repeating tile: the last column too", 64, 64, true, [0, 8], [0, 300] },
        { "at the bottom edge of a repeating tile: the first row too", 64, 64, true, [8, 63], [0, 3] },
        { "at the left edge of a stretched tile: no wrap", 64, 64, false, [0, 8], [0] },
        { "in a narrow last column, reaching across the edge", 40, 32, true, [39, 8], [0, 200] },
        { "in a narrow last column, not reaching the edge", 40, 32, true, [35, 8], [200] },
        { "two in a narrow last column, the second reaching across", 40, 32, true, [34, 8, 39, 8], [0, 200] },
        { "far apart", 64, 64, true, [8, 8, 40, 56], [0, 203] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_lit_texel_lights_the_cells_a_filtered_pixel_reads_it_from(string name, int width, int height, bool wraps, int[] texels, int[] expected)
    {
        var light = new SkyTileLight(width, height, wraps);
        light.MarkRows(0, height, Pixels(width, height, [.. texels.Chunk(2).Select(t => (t[0], t[1]))]));

        Assert.True(expected.Order().SequenceEqual(LitCells(light)), $"{name}: lit {string.Join(", ", LitCells(light))}");
    }

    /// <summary>
    /// Both ends are inclusive and count from the cell's own left edge. Texel 0 of a repeating tile
    /// reaches back to texels 62 and 63, which are 14 and 15 in column 3.
    /// </summary>
    [Theory]
    [InlineData(8, true, 0, 6, 10)]
    [InlineData(0, true, 0, 0, 2)]
    [InlineData(0, true, 3, 14, 15)]
    [InlineData(0, false, 0, 0, 2)]
    [InlineData(Cell - 1, true, 1, 0, 1)]
    public void Across_a_cell_only_the_reach_of_its_lit_texels_is_drawn(int x, bool wraps, int column, int from, int to)
    {
        var light = new SkyTileLight(64, 64, wraps);
        light.MarkRows(0, 64, Pixels(64, 64, (x, 8)));

        Assert.Equal((from, to), (light.LitFrom(column, 0), light.LitTo(column, 0)));
    }

    [Fact]
    public void A_row_of_lit_texels_lights_every_cell_along_it_and_no_other_row()
    {
        const int width = 200;
        var light = new SkyTileLight(width, 64, wraps: true);
        (int, int)[] row = [.. Enumerable.Range(0, width).Select(x => (x, 40))];
        light.MarkRows(0, 64, Pixels(width, 64, row));

        int columns = light.Columns;
        // Texel row 40 reaches rows 38 to 42, all inside cell row 2, and the half-wide thirteenth
        // column must be lit as well.
        Assert.Equal(Enumerable.Range(0, columns).Select(c => c * 100 + 2), LitCells(light));
    }

    [Fact]
    public void Rows_marked_in_several_reads_light_the_same_cells_as_one_read()
    {
        const int width = 48;
        const int height = 48;
        byte[] pixels = Pixels(width, height, (3, 15), (47, 31), (20, 47), (30, 0));
        var whole = new SkyTileLight(width, height, wraps: true);
        whole.MarkRows(0, height, pixels);
        var parts = new SkyTileLight(width, height, wraps: true);
        // Reads of five rows do not line up with the cells: texel row 15 opens the fourth read,
        // yet it must light cell row 0, whose own rows came earlier.
        for (int first = 0; first < height; first += 5)
        {
            int rows = Math.Min(5, height - first);
            parts.MarkRows(first, rows, pixels.AsSpan(first * width * 4, rows * width * 4));
        }

        Assert.Equal(LitCells(whole), LitCells(parts));
        // Two empty lists would pass the comparison above.
        Assert.NotEmpty(LitCells(whole));
    }

    private static byte[] Pixels(int width, int height, params (int X, int Y)[] lit)
    {
        var pixels = new byte[width * height * 4];
        foreach ((int x, int y) in lit)
        {
            // Only the opacity: a shade's texel lights too.
            pixels[((y * width) + x) * 4 + 3] = 1;
        }

        return pixels;
    }

    private static List<int> LitCells(SkyTileLight light)
    {
        var lit = new List<int>();
        for (int column = 0; column < light.Columns; column++)
        {
            for (int row = 0; row < light.Rows; row++)
            {
                if (light.IsLit(column, row))
                {
                    lit.Add(column * 100 + row);
                }
            }
        }

        return lit;
    }
}
