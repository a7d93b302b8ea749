using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Rendering;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Which squares of a repeating sky layer's tile can hold light. A layer of scattered stars is drawn
/// square by square with the empty squares left out, so the software rasteriser shades only around the
/// stars instead of the whole view; the picture is the same, since an empty texel adds nothing and
/// covers nothing. A layer whose quads reach most squares is drawn whole, in one draw.
/// </summary>
internal sealed class SkyCells
{
    /// <summary>The side of a square, in texels of the tile.</summary>
    public const int CellTexels = 32;

    /// <summary>A layer whose quads reach more than this share of its squares is drawn in one piece.</summary>
    public const float DenseShare = 0.6f;

    // A filtered read takes the texels next to where it samples, and a quad's edge pixel lies up to half a
    // texel past its bounds: squares this close to a quad count as reached.
    private const float MarginTexels = 2f;

    private readonly ConditionalWeakTable<SkyLayerRenderer, Map> _maps = [];

    /// <summary>
    /// Draws the tile of <paramref name="layer"/> repeated over a view of <paramref name="width"/> by
    /// <paramref name="height"/> pixels, texel (0, 0) of the first copy at <paramref name="origin"/>,
    /// <paramref name="pixelsPerTexel"/> apart, leaving out the empty squares. False, having drawn
    /// nothing, when the layer is too dense for that to pay.
    /// </summary>
    public bool TryDraw(RenderFrame frame, SkyLayerRenderer layer, Texture2D tile, Vector2 origin, float pixelsPerTexel, int width, int height, Color tint)
    {
        Map map = Find(layer, tile.Width, tile.Height);
        if (map.Dense)
        {
            return false;
        }

        // Every square starts where the previous one ended, computed as the batch computes a quad's far
        // edge, so neighbouring squares share their edges exactly and no pixel is drawn twice or missed.
        SpriteBatch batch = frame.Batch;
        float y = origin.Y;
        while (y < height)
        {
            for (int row = 0; row < map.Rows && y < height; row++)
            {
                int top = row * CellTexels;
                int rows = Math.Min(CellTexels, tile.Height - top);
                float below = y + (rows * pixelsPerTexel);
                if (below > 0f)
                {
                    DrawRow(batch, map, tile, row, top, rows, origin.X, y, pixelsPerTexel, width, tint);
                }

                y = below;
            }
        }

        return true;
    }

    private static void DrawRow(SpriteBatch batch, Map map, Texture2D tile, int row, int top, int rows, float x, float y, float pixelsPerTexel, int width, Color tint)
    {
        var scale = new Vector2(pixelsPerTexel, pixelsPerTexel);
        while (x < width)
        {
            for (int column = 0; column < map.Columns && x < width; column++)
            {
                int left = column * CellTexels;
                int columns = Math.Min(CellTexels, tile.Width - left);
                float right = x + (columns * pixelsPerTexel);
                if (right > 0f && map.Reached[(row * map.Columns) + column])
                {
                    batch.Draw(tile, new Vector2(x, y), new Rectangle(left, top, columns, rows), tint, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
                }

                x = right;
            }
        }
    }

    private Map Find(SkyLayerRenderer layer, int width, int height)
    {
        if (_maps.TryGetValue(layer, out Map? map) && map.Version == layer.Version && map.Width == width && map.Height == height)
        {
            return map;
        }

        map = Map.Of(layer, width, height);
        _maps.AddOrUpdate(layer, map);
        return map;
    }

    /// <summary>The reached squares of one tile, for the layer version and tile size it was made for.</summary>
    internal sealed class Map
    {
        private Map(int version, int width, int height)
        {
            Version = version;
            Width = width;
            Height = height;
            Columns = (width + CellTexels - 1) / CellTexels;
            Rows = (height + CellTexels - 1) / CellTexels;
            Reached = new bool[Columns * Rows];
        }

        public int Version { get; }

        public int Width { get; }

        public int Height { get; }

        public int Columns { get; }

        public int Rows { get; }

        public bool[] Reached { get; }

        public int ReachedCount { get; private set; }

        public bool Dense => ReachedCount > DenseShare * Reached.Length;

        /// <summary>
        /// Marks every square that a quad of the layer can reach in its tile of <paramref name="width"/> by
        /// <paramref name="height"/> texels, as the tile is drawn: centred on its position (y up), at most
        /// its size times the longer side across whatever its turn, wrapping round the edges.
        /// </summary>
        public static Map Of(SkyLayerRenderer layer, int width, int height)
        {
            var map = new Map(layer.Version, width, height);
            Span<(int First, int Last)> columns = stackalloc (int, int)[3];
            Span<(int First, int Last)> rows = stackalloc (int, int)[3];
            foreach (SkyQuad quad in layer.Quads)
            {
                float half = (quad.Size * Math.Max(width, height) * 0.7072f) + MarginTexels;
                float cx = quad.Position.X * width;
                float cy = (1f - quad.Position.Y) * height;
                if (half * 2f >= width || half * 2f >= height)
                {
                    Array.Fill(map.Reached, true);
                    map.ReachedCount = map.Reached.Length;
                    return map;
                }

                int columnSpans = Spans(cx - half, cx + half, width, columns);
                int rowSpans = Spans(cy - half, cy + half, height, rows);
                for (int r = 0; r < rowSpans; r++)
                {
                    for (int c = 0; c < columnSpans; c++)
                    {
                        map.Mark(rows[r], columns[c]);
                    }
                }
            }

            return map;
        }

        // The squares from texel from to texel to along a side of size texels, in at most three runs: a
        // stretch past an edge is the stretch of the same texels on the far side.
        private static int Spans(float from, float to, int size, Span<(int First, int Last)> spans)
        {
            int first = (int)MathF.Floor(from);
            int last = (int)MathF.Floor(to);
            int count = 0;
            for (int copy = (int)MathF.Floor(first / (float)size); copy * size <= last; copy++)
            {
                int start = Math.Max(first, copy * size) - (copy * size);
                int end = Math.Min(last, ((copy + 1) * size) - 1) - (copy * size);
                spans[count++] = (start / CellTexels, end / CellTexels);
            }

            return count;
        }

        private void Mark((int First, int Last) rows, (int First, int Last) columns)
        {
            for (int row = rows.First; row <= rows.Last; row++)
            {
                for (int column = columns.First; column <= columns.Last; column++)
                {
                    int i = (row * Columns) + column;
                    if (!Reached[i])
                    {
                        Reached[i] = true;
                        ReachedCount++;
                    }
                }
            }
        }
    }
}
