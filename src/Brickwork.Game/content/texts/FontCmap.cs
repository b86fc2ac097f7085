/*
 * Works out which code points a font can draw by reading its big-endian tables straight from the
 * bytes. Read finds the table through the font's directory, picks one Unicode subtable and passes
 * its position to the decoder for that format. Positions handed between the methods count from the
 * start of the font, and no state outlives a call.
 */
using System.Buffers.Binary;

namespace Brickwork.Game.Content.Texts;

/// <summary>
/// The characters a TrueType/OpenType font maps to a glyph, read from its <c>cmap</c> table (the
/// Unicode subtables of format 4 and 12), so that the content check can tell which texts the
/// interface's font cannot draw.
/// </summary>
public static class FontCmap
{
    /// <summary>The code points <paramref name="font"/> maps to a glyph other than the missing one.</summary>
    /// <exception cref="InvalidDataException">The bytes are no font with a Unicode cmap this reads.</exception>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        int cmap = FindTable(font, "cmap");
        int count = U16(font, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            // A record's offset counts from the start of the cmap table, so the table's own
            // position is added.
            int at = cmap + (int)U32(font, rec + 4);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(font, at);
            // Format 12 covers everything format 4 does and more.
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = at;
                bestFormat = format;
            }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map of format 4 or 12");
        return bestFormat == 12 ? Format12(font, best) : Format4(font, best);
    }

    private static HashSet<int> Format4(ReadOnlySpan<byte> f, int at)
    {
        var set = new HashSet<int>();
        int segs = U16(f, at + 6) / 2;
        // Four parallel arrays of 16-bit values, with two padding bytes after the first: for 3
        // segments they start at 14, 22, 28 and 34 bytes past the subtable's start.
        int ends = at + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = U16(f, deltas + 2 * s), rangeAt = ranges + 2 * s, range = U16(f, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // The mask lets the unsigned delta act as a negative one: 65 + 65507 = 65572,
                // which wraps to glyph 36. A non-zero range is a byte distance from its own entry.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(f, rangeAt + range + 2 * (c - start));
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static HashSet<int> Format12(ReadOnlySpan<byte> f, int at)
    {
        var set = new HashSet<int>();
        long groups = U32(f, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)(12 * g);
            long start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // Checked before the loop, so one group cannot run it for billions of steps.
            if (end - start > 0x10FFFF) throw new InvalidDataException("the font's character map is damaged");
            for (long c = start; c <= end; c++, glyph++) if (glyph != 0) set.Add((int)c);
        }
        return set;
    }

    private static int FindTable(ReadOnlySpan<byte> f, string tag)
    {
        int tables = U16(f, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            // A directory cut short ends the search, and the table is reported as absent.
            if (f.Length < rec + 16) break;
            if (f[rec] == tag[0] && f[rec + 1] == tag[1] && f[rec + 2] == tag[2] && f[rec + 3] == tag[3])
                return (int)U32(f, rec + 8);
        }
        throw new InvalidDataException($"the font has no \"{tag}\" table");
    }

    private static int U16(ReadOnlySpan<byte> f, int at) =>
        at >= 0 && at + 2 <= f.Length ? BinaryPrimitives.ReadUInt16BigEndian(f[at..]) : throw Short();

    private static long U32(ReadOnlySpan<byte> f, int at) =>
        at >= 0 && at + 4 <= f.Length ? BinaryPrimitives.ReadUInt32BigEndian(f[at..]) : throw Short();

    private static InvalidDataException Short() => new("the font file ends inside its tables");
}
