/*
 * Finds out which code points a font can draw by parsing the big-endian tables of the font file.
 * Both Read methods end in the span version: it locates the character map, picks its best Unicode
 * subtable, and turns format 4 or 12 into ranges that Contains searches. The stream version first
 * works out how much of the file that needs. Offsets are not checked one by one; running past the
 * data throws, and Read turns that into InvalidDataException.
 */
using System.Buffers.Binary;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The characters a TrueType font has glyphs for, read from its character map. A character that no
/// font of the chain covers would draw as nothing, so the game checks its texts against this.
/// </summary>
public sealed class FontCoverage
{
    private const uint CmapTag = 0x636D6170; // "cmap"

    // Sorted, non-overlapping ranges of code points that map to a real glyph.
    private readonly List<(int First, int Last)> _ranges;

    /// <summary>
    /// Takes the list as it is, without a copy; Read must have sorted it for the search in
    /// Contains.
    /// </summary>
    private FontCoverage(List<(int First, int Last)> ranges)
    {
        _ranges = ranges;
    }

    /// <summary>Reads the Unicode character map of a font file; throws <see cref="InvalidDataException"/> for a file that is not a TrueType font with one.</summary>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        try
        {
            int cmap = FindTable(font, CmapTag);
            int subtable = FindUnicodeSubtable(font, cmap);
            ushort format = BinaryPrimitives.ReadUInt16BigEndian(font[subtable..]);
            List<(int, int)> ranges = format switch
            {
                4 => ReadFormat4(font, subtable),
                12 => ReadFormat12(font, subtable),
                _ => throw new InvalidDataException($"Character map format {format} is not read."),
            };
            // Tuples sort by first code point, then by last, which is the order the binary search
            // relies on.
            ranges.Sort();
            return new FontCoverage(ranges);
        }
        catch (ArgumentOutOfRangeException exception)
        {
            // Slicing beyond the span and reading a number from too few bytes both raise this
            // exception, so it stands for every offset that leads outside the data.
            throw new InvalidDataException("The font file is cut short.", exception);
        }
    }

    /// <summary>
    /// As <see cref="Read(ReadOnlySpan{byte})"/>, reading only the start of the file up to the end of its
    /// character map: the glyphs, most of a font's size, stay on disk until the font is used.
    /// </summary>
    public static FontCoverage Read(Stream font)
    {
        try
        {
            // The header's 12 bytes hold the table count at byte 4; the directory follows with 16
            // bytes per table, so 10 tables need the first 172 bytes.
            byte[] header = ReadStart(font, 12);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
            byte[] directory = ReadStart(font, 12 + (16 * tables));
            for (int i = 0; i < tables; i++)
            {
                ReadOnlySpan<byte> record = directory.AsSpan(12 + (16 * i));
                if (BinaryPrimitives.ReadUInt32BigEndian(record) == CmapTag)
                {
                    // A record holds the table's offset at byte 8 and its length at byte 12.
                    // Adding as long keeps two large unsigned values from wrapping.
                    long end = BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                    // Table offsets count from the start of the file, so the prefix must begin at
                    // byte 0 to be parsed like a whole font. A table said to end past the file is
                    // limited to the file's length.
                    return Read(ReadStart(font, (int)Math.Min(end, font.Length)));
                }
            }

            throw new InvalidDataException("The font has no character map.");
        }
        catch (EndOfStreamException exception)
        {
            throw new InvalidDataException("The font file is cut short.", exception);
        }
    }

    /// <summary>True when the font has a glyph for <paramref name="codePoint"/>.</summary>
    public bool Contains(int codePoint)
    {
        // Binary search. With ranges 32-126 and 160-255, code point 200 lies above the first, so
        // low moves to 1 and the second matches; 140 ends with low above high. An empty list
        // starts with high at -1 and gives false.
        int low = 0;
        int high = _ranges.Count - 1;
        while (low <= high)
        {
            int middle = (low + high) / 2;
            (int first, int last) = _ranges[middle];
            if (codePoint < first)
            {
                high = middle - 1;
            }
            else if (codePoint > last)
            {
                low = middle + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Rewinds on each call, so the stream must be seekable. A file shorter than the length raises
    /// EndOfStreamException, which Read translates.
    /// </summary>
    private static byte[] ReadStart(Stream font, int length)
    {
        var bytes = new byte[length];
        font.Position = 0;
        font.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Returns the table's offset from the start of the font; its length is not looked at, as the
    /// span's end is the only bound.
    /// </summary>
    private static int FindTable(ReadOnlySpan<byte> font, uint tag)
    {
        ushort tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = font[(12 + (16 * i))..];
            if (BinaryPrimitives.ReadUInt32BigEndian(record) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            }
        }

        throw new InvalidDataException("The font has no character map.");
    }

    // The full-repertoire table (format 12) when there is one, else the basic-plane table.
    private static int FindUnicodeSubtable(ReadOnlySpan<byte> font, int cmap)
    {
        ushort count = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> record = font[(cmap + 4 + (8 * i))..];
            ushort platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            ushort encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            // Subtable offsets count from the start of the character map, not of the file.
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            int rank = (platform, encoding) switch
            {
                (3, 10) or (0, 4) or (0, 6) => 3,
                (3, 1) or (0, 3) => 2,
                (0, _) => 1,
                _ => 0,
            };
            // Rank 0, an encoding that is not Unicode, can never win because bestRank starts at 0.
            // Between equal ranks the first stays: (0, 3) followed by (3, 1) keeps (0, 3), while a
            // later (3, 10) replaces either.
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }

        return best >= 0 ? best : throw new InvalidDataException("The font has no Unicode character map.");
    }

    /// <summary>
    /// Segments lie in four parallel arrays: end codes, start codes, deltas and range offsets. Each
    /// character is looked up singly, because a segment may contain characters without a glyph.
    /// </summary>
    private static List<(int, int)> ReadFormat4(ReadOnlySpan<byte> font, int at)
    {
        // The file stores twice the segment count.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(font[(at + 6)..]) / 2;
        int ends = at + 14;
        // The extra 2 skips a padding word after the end codes. With 3 segments the ends begin at
        // byte 14 of the subtable, the starts at 22, the deltas at 28 and the range offsets at 34.
        int starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments);
        int rangeOffsets = deltas + (2 * segments);
        var ranges = new List<(int, int)>();
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font[(ends + (2 * s))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(font[(starts + (2 * s))..]);
            ushort delta = BinaryPrimitives.ReadUInt16BigEndian(font[(deltas + (2 * s))..]);
            int rangeOffsetAt = rangeOffsets + (2 * s);
            ushort rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font[rangeOffsetAt..]);
            // 0xFFFF is left out since the format closes its list with a segment for it that
            // stands for no character. The counter is an int, so it cannot wrap at that value.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Deltas work modulo 65536, which lets them be negative: 0x41 with delta
                    // 0xFFE4 gives 0x10025, masked to glyph 0x25.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts in bytes from its own place in the array, so the
                    // position of that entry is the base; each character then takes 2 bytes.
                    int glyphAt = rangeOffsetAt + rangeOffset + (2 * (c - start));
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font[glyphAt..]);
                    // A stored 0 means no glyph and must stay 0; adding the delta would make it
                    // look like a real one.
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    Append(ranges, c, c);
                }
            }
        }

        return ranges;
    }

    /// <summary>
    /// Groups of 12 bytes follow a 16-byte header, each with a first code point, a last one and the
    /// glyph of the first; later characters take the glyphs that follow.
    /// </summary>
    private static List<(int, int)> ReadFormat12(ReadOnlySpan<byte> font, int at)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(font[(at + 12)..]);
        // Limits only the initial capacity, so a damaged count cannot reserve huge memory before
        // the reads run out of data; the list still grows past it.
        var ranges = new List<(int, int)>((int)Math.Min(groups, 100_000u));
        for (int g = 0; g < groups; g++)
        {
            ReadOnlySpan<byte> group = font[(at + 16 + (12 * g))..];
            int first = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            int last = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            // A group starting at glyph 0 maps its first character to the missing-glyph box.
            Append(ranges, glyph == 0 ? first + 1 : first, last);
        }

        return ranges;
    }

    /// <summary>
    /// Adds a range, or extends the last one when the new range starts right after it: 65-65
    /// followed by 66-66 becomes 65-66. Only the last range is compared, so merging depends on
    /// characters arriving in ascending order.
    /// </summary>
    private static void Append(List<(int First, int Last)> ranges, int first, int last)
    {
        // Happens for a group of one character that starts at glyph 0, whose first code point has
        // just been moved past its last.
        if (first > last)
        {
            return;
        }

        if (ranges.Count > 0 && ranges[^1].Last + 1 == first)
        {
            ranges[^1] = (ranges[^1].First, last);
        }
        else
        {
            ranges.Add((first, last));
        }
    }
}
