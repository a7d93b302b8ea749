namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Which square cells of a sky tile hold any light, and where across each cell it lies. Most of a star
/// layer is empty sky, and an empty texel adds nothing to the picture (light added is zero, a shade's
/// opacity is zero), so the parts of a layer over empty texels need not be drawn. A texel counts as lit
/// when a texel within <see cref="Margin"/> of it is, because the filtered sample of a pixel reads its
/// neighbours too; across the tile's edges the neighbours are those of the next copy (a repeating tile)
/// or the edge itself.
/// </summary>
internal sealed class SkyTileLight
{
    /// <summary>A cell's side in texels.</summary>
    public const int CellTexels = 16;

    /// <summary>How far from a lit texel a pixel's filtered sample may still read it, with a texel to spare.</summary>
    public const int Margin = 2;

    private const byte Dark = byte.MaxValue;

    // Per cell, the first and last texel across it (from its left edge) that counts as lit; Dark when none.
    private readonly byte[] _from;
    private readonly byte[] _to;
    private readonly bool _wraps;

    public SkyTileLight(int width, int height, bool wraps)
    {
        Width = width;
        Height = height;
        _wraps = wraps;
        Columns = (width + CellTexels - 1) / CellTexels;
        Rows = (height + CellTexels - 1) / CellTexels;
        _from = new byte[Columns * Rows];
        _to = new byte[Columns * Rows];
        Array.Fill(_from, Dark);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Cells across; the last may be narrower than <see cref="CellTexels"/>.</summary>
    public int Columns { get; }

    /// <summary>Cells down; the last may be shorter than <see cref="CellTexels"/>.</summary>
    public int Rows { get; }

    /// <summary>The share of the tile that is drawn over lit cells, their dark sides left out, 0 to 1.</summary>
    public double LitShare
    {
        get
        {
            long lit = 0;
            for (int i = 0; i < _from.Length; i++)
            {
                lit += _from[i] == Dark ? 0 : _to[i] - _from[i] + 1;
            }

            return lit * CellTexels / ((double)Columns * CellTexels * Rows * CellTexels);
        }
    }

    public bool IsLit(int column, int row) => _from[row * Columns + column] != Dark;

    /// <summary>The first texel across a lit cell, from its left edge, that counts as lit.</summary>
    public int LitFrom(int column, int row) => _from[row * Columns + column];

    /// <summary>The last texel across a lit cell, from its left edge, that counts as lit.</summary>
    public int LitTo(int column, int row) => _to[row * Columns + column];

    /// <summary>
    /// Marks the light of <paramref name="rows"/> texel rows from row <paramref name="first"/>, given as
    /// RGBA bytes; a texel with any byte above zero is lit.
    /// </summary>
    public void MarkRows(int first, int rows, ReadOnlySpan<byte> pixels)
    {
        for (int r = 0; r < rows; r++)
        {
            ReadOnlySpan<byte> row = pixels.Slice(r * Width * 4, Width * 4);
            int y = first + r;
            int upper = CellOf(y - Margin, Height);
            int lower = CellOf(y + Margin, Height);
            for (int cell = 0; cell * CellTexels < Width; cell++)
            {
                // Only the first and last lit texel of a cell's stretch of the row widen what is lit.
                int start = cell * CellTexels;
                ReadOnlySpan<byte> texels = row[(start * 4)..(Math.Min(start + CellTexels, Width) * 4)];
                int firstByte = texels.IndexOfAnyExcept((byte)0);
                if (firstByte < 0)
                {
                    continue;
                }

                int lastByte = texels.LastIndexOfAnyExcept((byte)0);
                MarkReach(upper, start + firstByte / 4 - Margin, start + lastByte / 4 + Margin);
                if (lower != upper)
                {
                    MarkReach(lower, start + firstByte / 4 - Margin, start + lastByte / 4 + Margin);
                }
            }
        }
    }

    // Marks texels from..to of a row of cells lit, the parts beyond the tile's edges on the far side
    // (repeating) or at the edge (stretched).
    private void MarkReach(int row, int from, int to)
    {
        MarkTexels(row, Math.Max(from, 0), Math.Min(to, Width - 1));
        if (_wraps && from < 0)
        {
            MarkTexels(row, Width + from, Width - 1);
        }

        if (_wraps && to >= Width)
        {
            MarkTexels(row, 0, to - Width);
        }
    }

    private void MarkTexels(int row, int from, int to)
    {
        for (int cell = from / CellTexels; cell <= to / CellTexels; cell++)
        {
            int start = cell * CellTexels;
            int i = row * Columns + cell;
            int first = Math.Max(from, start) - start;
            int last = Math.Min(to, start + CellTexels - 1) - start;
            if (_from[i] == Dark || first < _from[i])
            {
                _from[i] = (byte)first;
            }

            _to[i] = (byte)Math.Max(_to[i], last);
        }
    }

    // The cell row of texel row t on a side of size texels: the next copy's across a repeating edge, the
    // edge's across a stretched one. The margin is less than a cell, so a texel's reach spans two at most.
    private int CellOf(int t, int size)
    {
        if (t < 0 || t >= size)
        {
            t = _wraps ? ((t % size) + size) % size : Math.Clamp(t, 0, size - 1);
        }

        return t / CellTexels;
    }
}
