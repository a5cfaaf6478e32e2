/*
 * Collects the codepoints that a font's cmap table maps to a glyph other than 0, the missing
 * glyph. Parse finds the table, walks its encoding records and passes each Unicode subtable to the
 * reader for its format. The readers add to one shared set, so the result is the union of the
 * subtables. Other formats add nothing.
 */
using System.Buffers.Binary;

namespace Quillstorm.Content;

/// <summary>Reads which Unicode codepoints a TrueType font maps to a real glyph.</summary>
public static class TrueTypeCmap
{
    public static IReadOnlySet<int> ReadCodepoints(string ttfPath) => Parse(File.ReadAllBytes(ttfPath));

    internal static IReadOnlySet<int> Parse(ReadOnlySpan<byte> font)
    {
        var cmap = FindTable(font, "cmap");
        var result = new HashSet<int>();
        int count = U16(cmap, 2);
        for (int i = 0; i < count; i++)
        {
            int record = 4 + (i * 8);
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            // Platform 0 is Unicode throughout; on platform 3 only encodings 1 (BMP) and 10 (full
            // range) are keyed by codepoint.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }
            // Subtable offsets count from the start of cmap, not of the font.
            var sub = cmap[checked((int)U32(cmap, record + 4))..];
            switch (U16(sub, 0))
            {
                case 4:
                    ReadFormat4(sub, result);
                    break;
                case 12:
                    ReadFormat12(sub, result);
                    break;
            }
        }
        return result;
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + (i * 16);
            if (font[entry] == tag[0] && font[entry + 1] == tag[1] && font[entry + 2] == tag[2] && font[entry + 3] == tag[3])
            {
                return font.Slice(checked((int)U32(font, entry + 8)), checked((int)U32(font, entry + 12)));
            }
        }
        throw new InvalidDataException($"font has no '{tag}' table");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> result)
    {
        // This field holds twice the segment count, which is the byte length of each parallel
        // array, so s steps by 2 as a byte offset.
        int segX2 = U16(sub, 6);
        int ends = 14;
        // The extra 2 skips the padding word after the end codes.
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int offsets = deltas + segX2;
        for (int s = 0; s < segX2; s += 2)
        {
            int start = U16(sub, starts + s);
            int end = U16(sub, ends + s);
            int delta = U16(sub, deltas + s);
            int rangeOffset = U16(sub, offsets + s);
            // Codepoint 0xFFFF is left out because it belongs to the closing sentinel segment.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Delta wraps modulo 65536: 0x41 + 0xFFC4 = 0x10005, giving glyph 5.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset is relative to its own slot in the idRangeOffset array.
                    glyph = U16(sub, offsets + s + rangeOffset + (2 * (c - start)));
                    // A stored 0 means missing, and adding delta would turn it into a false glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, HashSet<int> result)
    {
        long groups = U32(sub, 12);
        for (long g = 0; g < groups; g++)
        {
            int group = checked(16 + (int)(g * 12));
            long start = U32(sub, group);
            // Capped at the last Unicode codepoint, which bounds the loop and keeps the cast to
            // int lossless.
            long end = Math.Min(U32(sub, group + 4), 0x10FFFF);
            long firstGlyph = U32(sub, group + 8);
            for (long c = start; c <= end; c++)
            {
                // Glyphs run on from firstGlyph, so only the first codepoint of a group starting
                // at glyph 0 is dropped.
                if (firstGlyph + (c - start) != 0)
                {
                    result.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    /// <summary>
    /// Returned as long because the top half of the unsigned range does not fit an int; callers
    /// narrow offsets with checked.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
