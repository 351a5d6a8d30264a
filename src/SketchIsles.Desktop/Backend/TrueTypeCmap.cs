/*
 * Finds a font's cmap table, picks one Unicode subtable and expands its ranges into a set of code
 * points that have a real glyph. The outer method wraps the parser, which does few length checks
 * itself: reads past the end throw, and that becomes null. Numbers are big-endian and go through
 * two small readers.
 */
using System.Buffers.Binary;

namespace SketchIsles.Desktop.Backend;

/// <summary>Reads which code points a TrueType font maps to glyphs (cmap formats 4 and 12), so text can fall back per character.</summary>
internal static class TrueTypeCmap
{
    /// <summary>The mapped code points, or null when the data is not a readable TrueType font.</summary>
    public static HashSet<int>? ReadCodepoints(ReadOnlySpan<byte> font)
    {
        try
        {
            return Read(font);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Slice throws this when a multi-byte read leaves the data; the half-filled set is
            // lost with it.
            return null;
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static HashSet<int>? Read(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return null;
        int numTables = U16(f, 4);
        int cmap = -1;
        for (int t = 0; t < numTables; t++)
        {
            int rec = 12 + t * 16;
            // A directory record is 16 bytes: tag, checksum, then the table's offset from the
            // start of the file at byte 8.
            if (f[rec] == 'c' && f[rec + 1] == 'm' && f[rec + 2] == 'a' && f[rec + 3] == 'p') cmap = (int)U32(f, rec + 8);
        }
        if (cmap < 0) return null;

        int subtables = U16(f, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int s = 0; s < subtables; s++)
        {
            int rec = cmap + 4 + s * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int offset = cmap + (int)U32(f, rec + 4);
            int format = U16(f, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins in whatever order the subtables come, as format 4 cannot reach code
            // points above 0xFFFF.
            if (format == 12 || (format == 4 && bestFormat != 12)) { best = offset; bestFormat = format; }
        }
        if (best < 0) return null;

        var set = new HashSet<int>();
        if (bestFormat == 12)
        {
            uint groups = U32(f, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int rec = best + 16 + g * 12;
                uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
                // The cap also ends the loop when end is 0xFFFFFFFF, where c would otherwise wrap
                // to 0.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (c - start) != 0) set.Add((int)c);
            }
            return set;
        }

        int segX2 = U16(f, best + 6);
        // The extra 2 skips a padding word between the end and start arrays.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int seg = 0; seg < segX2 / 2; seg++)
        {
            int end = U16(f, ends + seg * 2), start = U16(f, starts + seg * 2);
            short delta = (short)U16(f, deltas + seg * 2);
            int roAt = rangeOffsets + seg * 2;
            int ro = U16(f, roAt);
            // 0xFFFF is left out because it only marks the last segment.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The mask wraps modulo 65536: c = 65 with delta -29 gives glyph 36.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file, hence roAt in the
                    // sum.
                    int g = U16(f, roAt + ro + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
