using Microsoft.Xna.Framework;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Which parts of a sky tile hold anything, in cells of <see cref="CellTexels"/> texels. A tile starts
/// transparent and its quads only ever add to it, so a cell no quad reaches is transparent; a premultiplied
/// layer drawn over such a part leaves the screen as it was. The near stars are a few dots on a dark
/// tile: drawing only the screen blocks that show some cell spares the rasteriser most of the view.
/// </summary>
internal sealed class SkyCoverage
{
    public const int CellTexels = 8;

    /// <summary>Side of the screen blocks the shown parts are found in; the rasteriser works in tiles of 64.</summary>
    public const int BlockPixels = 16;

    /// <summary>Past this share of the view in blocks, one draw over the whole view costs less than the pieces.</summary>
    public const float MostOfTheView = 0.5f;

    private readonly bool[] _cells;
    private readonly List<Rectangle> _open = [];

    public SkyCoverage(int width, int height)
    {
        Width = width;
        Height = height;
        Columns = (width + CellTexels - 1) / CellTexels;
        Rows = (height + CellTexels - 1) / CellTexels;
        _cells = new bool[Columns * Rows];
    }

    public int Width { get; }

    public int Height { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Cells that hold something.</summary>
    public int MarkedCells { get; private set; }

    public bool IsMarked(int column, int row) => _cells[row * Columns + column];

    public void Clear()
    {
        Array.Clear(_cells);
        MarkedCells = 0;
    }

    /// <summary>
    /// Marks what a quad of <paramref name="width"/> by <paramref name="height"/> tile pixels, centred at
    /// (<paramref name="x"/>, <paramref name="y"/>) and turned by <paramref name="radians"/>, may touch: the
    /// cells under its bounding box, widened by a pixel for the filtered edge, cut to the tile.
    /// </summary>
    public void MarkQuad(float x, float y, float width, float height, float radians)
    {
        float cos = MathF.Abs(MathF.Cos(radians));
        float sin = MathF.Abs(MathF.Sin(radians));
        float halfX = 0.5f * (width * cos + height * sin) + 1f;
        float halfY = 0.5f * (width * sin + height * cos) + 1f;
        int left = Math.Max(0, (int)MathF.Floor(x - halfX));
        int right = Math.Min(Width - 1, (int)MathF.Ceiling(x + halfX));
        int top = Math.Max(0, (int)MathF.Floor(y - halfY));
        int bottom = Math.Min(Height - 1, (int)MathF.Ceiling(y + halfY));
        if (left > right || top > bottom)
        {
            return;
        }

        for (int row = top / CellTexels; row <= bottom / CellTexels; row++)
        {
            for (int column = left / CellTexels; column <= right / CellTexels; column++)
            {
                ref bool cell = ref _cells[row * Columns + column];
                if (!cell)
                {
                    cell = true;
                    MarkedCells++;
                }
            }
        }
    }

    /// <summary>
    /// Collects into <paramref name="shown"/> the screen rectangles, in view pixels, whose pixels may sample a
    /// marked cell when the tile is drawn as <paramref name="mapping"/> says over a view of
    /// <paramref name="viewWidth"/> by <paramref name="viewHeight"/>. False, with nothing collected, when the
    /// shown blocks make up most of the view and one draw over all of it is the better choice.
    /// </summary>
    public bool CollectShown(in SkyMapping mapping, int viewWidth, int viewHeight, List<Rectangle> shown)
    {
        shown.Clear();
        _open.Clear();
        int blocksX = (viewWidth + BlockPixels - 1) / BlockPixels;
        int blocksY = (viewHeight + BlockPixels - 1) / BlockPixels;
        long shownPixels = 0;
        long limit = (long)(MostOfTheView * viewWidth * viewHeight);
        for (int by = 0; by < blocksY; by++)
        {
            int y0 = by * BlockPixels;
            int y1 = Math.Min(viewHeight, y0 + BlockPixels);
            (int rowFrom, int rowTo) = TexelSpan(y0, y1, mapping.OriginY, mapping.TexelsPerPixelY);
            int runStart = -1;
            for (int bx = 0; bx <= blocksX; bx++)
            {
                bool marked = false;
                if (bx < blocksX)
                {
                    int x0 = bx * BlockPixels;
                    (int columnFrom, int columnTo) = TexelSpan(x0, Math.Min(viewWidth, x0 + BlockPixels), mapping.OriginX, mapping.TexelsPerPixelX);
                    marked = AnyMarked(columnFrom, columnTo, rowFrom, rowTo, mapping.Repeats);
                }

                if (marked && runStart < 0)
                {
                    runStart = bx;
                }
                else if (!marked && runStart >= 0)
                {
                    var run = new Rectangle(runStart * BlockPixels, y0, Math.Min(viewWidth, bx * BlockPixels) - runStart * BlockPixels, y1 - y0);
                    shownPixels += (long)run.Width * run.Height;
                    AddRun(run, shown);
                    runStart = -1;
                }
            }

            if (shownPixels > limit)
            {
                shown.Clear();
                _open.Clear();
                return false;
            }
        }

        shown.AddRange(_open);
        _open.Clear();
        return true;
    }

    // A run that continues one of the row above, edge for edge, makes that rectangle taller.
    private void AddRun(Rectangle run, List<Rectangle> done)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            Rectangle open = _open[i];
            if (open.Bottom == run.Top && open.Left == run.Left && open.Right == run.Right)
            {
                _open[i] = new Rectangle(open.X, open.Y, open.Width, open.Height + run.Height);
                return;
            }
        }

        // Open rectangles that end above this row are finished.
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (_open[i].Bottom < run.Top)
            {
                done.Add(_open[i]);
                _open.RemoveAt(i);
            }
        }

        _open.Add(run);
    }

    // The texels that pixels from..to (exclusive) may read: the two texels either side of each pixel centre
    // under bilinear filtering, and one more each way for rounding.
    private static (int From, int To) TexelSpan(int from, int to, float origin, float texelsPerPixel)
    {
        float first = (from + 0.5f - origin) * texelsPerPixel - 0.5f;
        float last = (to - 0.5f - origin) * texelsPerPixel - 0.5f;
        if (last < first)
        {
            (first, last) = (last, first);
        }

        return ((int)MathF.Floor(first) - 1, (int)MathF.Floor(last) + 2);
    }

    private bool AnyMarked(int columnFrom, int columnTo, int rowFrom, int rowTo, bool repeats)
    {
        if (repeats)
        {
            // A span as long as the tile covers all of it; otherwise it is cut where the tile wraps.
            if (columnTo - columnFrom + 1 >= Width)
            {
                (columnFrom, columnTo) = (0, Width - 1);
            }

            if (rowTo - rowFrom + 1 >= Height)
            {
                (rowFrom, rowTo) = (0, Height - 1);
            }

            int c0 = Wrap(columnFrom, Width);
            int c1 = c0 + (columnTo - columnFrom);
            int r0 = Wrap(rowFrom, Height);
            int r1 = r0 + (rowTo - rowFrom);
            return AnyMarkedWrapped(c0, c1, r0, r1);
        }

        columnFrom = Math.Clamp(columnFrom, 0, Width - 1);
        columnTo = Math.Clamp(columnTo, 0, Width - 1);
        rowFrom = Math.Clamp(rowFrom, 0, Height - 1);
        rowTo = Math.Clamp(rowTo, 0, Height - 1);
        return AnyMarkedIn(columnFrom, columnTo, rowFrom, rowTo);
    }

    // Texel spans that start inside the tile and may run past its far edge once.
    private bool AnyMarkedWrapped(int c0, int c1, int r0, int r1)
    {
        int cEnd = Math.Min(c1, Width - 1);
        int rEnd = Math.Min(r1, Height - 1);
        return AnyMarkedIn(c0, cEnd, r0, rEnd)
            || (c1 >= Width && AnyMarkedIn(0, c1 - Width, r0, rEnd))
            || (r1 >= Height && AnyMarkedIn(c0, cEnd, 0, r1 - Height))
            || (c1 >= Width && r1 >= Height && AnyMarkedIn(0, c1 - Width, 0, r1 - Height));
    }

    private bool AnyMarkedIn(int columnFrom, int columnTo, int rowFrom, int rowTo)
    {
        for (int row = rowFrom / CellTexels; row <= rowTo / CellTexels; row++)
        {
            int start = row * Columns;
            for (int column = columnFrom / CellTexels; column <= columnTo / CellTexels; column++)
            {
                if (_cells[start + column])
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static int Wrap(int value, int size)
    {
        int wrapped = value % size;
        return wrapped < 0 ? wrapped + size : wrapped;
    }
}
