namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Which square cells of a sky tile hold any light. Most of a star layer is empty sky, and an empty texel
/// adds nothing to the picture (light added is zero, a shade's opacity is zero), so the parts of a layer
/// over empty cells need not be drawn. A cell counts as lit when a texel within <see cref="Margin"/> of it
/// is lit, because the filtered sample of a pixel inside the cell reads its neighbours too; across the
/// tile's edges the neighbours are those of the next copy (a repeating tile) or the edge itself.
/// </summary>
internal sealed class SkyTileLight
{
    /// <summary>A cell's side in texels.</summary>
    public const int CellTexels = 16;

    /// <summary>How far beyond a cell a lit texel still lights it: the filter's reach, with a texel to spare.</summary>
    public const int Margin = 2;

    private readonly bool[] _lit;
    private readonly bool _wraps;

    public SkyTileLight(int width, int height, bool wraps)
    {
        Width = width;
        Height = height;
        _wraps = wraps;
        Columns = (width + CellTexels - 1) / CellTexels;
        Rows = (height + CellTexels - 1) / CellTexels;
        _lit = new bool[Columns * Rows];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Cells across; the last may be narrower than <see cref="CellTexels"/>.</summary>
    public int Columns { get; }

    /// <summary>Cells down; the last may be shorter than <see cref="CellTexels"/>.</summary>
    public int Rows { get; }

    /// <summary>The share of cells that are lit, 0 to 1.</summary>
    public double LitShare => _lit.Count(lit => lit) / (double)_lit.Length;

    public bool IsLit(int column, int row) => _lit[row * Columns + column];

    /// <summary>
    /// Marks the cells lit by <paramref name="rows"/> texel rows from row <paramref name="first"/>, given as
    /// RGBA bytes; a texel with any byte above zero is lit.
    /// </summary>
    public void MarkRows(int first, int rows, ReadOnlySpan<byte> pixels)
    {
        for (int r = 0; r < rows; r++)
        {
            ReadOnlySpan<byte> row = pixels.Slice(r * Width * 4, Width * 4);
            int fromRow = CellOf(first + r - Margin, Height);
            int toRow = CellOf(first + r + Margin, Height);
            int x = 0;
            while (x < Width)
            {
                int dark = row[(x * 4)..].IndexOfAnyExcept((byte)0);
                if (dark < 0)
                {
                    break;
                }

                x += dark / 4;
                int fromColumn = CellOf(x - Margin, Width);
                int toColumn = CellOf(x + Margin, Width);
                _lit[fromRow * Columns + fromColumn] = true;
                _lit[fromRow * Columns + toColumn] = true;
                _lit[toRow * Columns + fromColumn] = true;
                _lit[toRow * Columns + toColumn] = true;
                // The texels up to the one whose reach enters the next cell light nothing new; those whose
                // reach crosses the tile's right edge are each looked at (the last cell may be narrower).
                x = Math.Max(x + 1, Math.Min(((x + Margin) / CellTexels + 1) * CellTexels - Margin, Width - Margin));
            }
        }
    }

    // The cell of texel t on a side of size texels: the next copy's across a repeating edge, the edge
    // texel's across a clamped one. The margin is less than a cell, so a texel's reach spans two at most.
    private int CellOf(int t, int size)
    {
        if (t < 0 || t >= size)
        {
            t = _wraps ? ((t % size) + size) % size : Math.Clamp(t, 0, size - 1);
        }

        return t / CellTexels;
    }
}
