using System.Buffers.Binary;
using StbTrueTypeSharp;

namespace Lanternfall.Engine;

/// <summary>
/// Checks a TrueType or OpenType file before the rasterizer reads it. The rasterizer follows the offsets and counts in the
/// file without looking at its length, so a truncated or damaged font would make it read past the buffer and
/// take the process down. Everything it reads is checked here: the table directory (and a collection's first
/// face), the tables it opens, the character map it picks, the glyph locations, the metrics, the kerning of
/// kern and GPOS, and each glyph's outline before that glyph is drawn: glyf outlines here, CFF ones in
/// <see cref="CffOutlineCheck"/>. Failures throw
/// <see cref="InvalidDataException"/> naming what is wrong.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>
    /// Ends the recursion when composites name each other in a circle. The glyph asked for has
    /// depth 0; a composite met at depth 8 is refused, while a simple glyph there still passes.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    /// <summary>Where the tables the rasterizer opens sit in the file, as found in the face's table directory; <c>Cff</c> for a face with CFF outlines.</summary>
    internal readonly record struct Layout(int FaceOffset, int GlyfLength, int LocaLength, int HmtxLength, CffOutlines? Cff);

    /// <summary>Checks what <c>stbtt_InitFont</c> reads; returns the face offset and the table lengths.</summary>
    public static Layout CheckDirectory(ReadOnlySpan<byte> data)
    {
        Require(data.Length >= 12, "it is shorter than a table directory");
        var face = 0;
        if (Tag(data, 0) == "ttcf")
        {
            // A collection: its first face, whose table offsets are from the start of the file.
            Require(data.Length >= 16, "the collection header is cut off");
            var major = U16(data, 4);
            Require(major is 1 or 2, "the collection header has an unknown version");
            Require(U32(data, 8) >= 1, "the collection has no faces");
            var first = U32(data, 12);
            Require(first <= (uint)data.Length - 12, "the collection's first face lies past the end of the file");
            face = (int)first;
        }

        var version = U32(data, face);
        Require(version is 0x00010000 or 0x74727565 or 0x4F54544F, "it is not a TrueType or OpenType face");
        var count = U16(data, face + 4);
        Require(face + 12 + (16L * count) <= data.Length, "its table directory runs past the end of the file");

        var head = Table(data, face, count, "head", 54);
        _ = Table(data, face, count, "hhea", 36);
        var maxp = Table(data, face, count, "maxp", 6);
        var cmap = Table(data, face, count, "cmap", 4);
        var hmtx = Table(data, face, count, "hmtx", 4);

        // The rasterizer draws glyf outlines when the face has them, else those of the CFF table.
        var glyf = OptionalTable(data, face, count, "glyf", 0);
        (int Offset, int Length) loca = default;
        (int Offset, int Length)? cff = null;
        if (glyf is not null)
        {
            loca = Table(data, face, count, "loca", 0);
        }
        else
        {
            cff = OptionalTable(data, face, count, "CFF ", 0);
            if (cff is null)
            {
                Require(OptionalTable(data, face, count, "CFF2", 0) is null, "its outlines are CFF2 (a variable font), which are not drawn");
                throw new InvalidDataException("it has no outlines (no glyf or CFF table): a bitmap-only font is not drawn");
            }
        }

        _ = OptionalTable(data, face, count, "kern", 4);
        _ = OptionalTable(data, face, count, "GPOS", 10);

        var unitsPerEm = U16(data, head.Offset + 18);
        Require(unitsPerEm is >= 16 and <= 16384, "its units per em are out of range");
        Require(S16(data, head.Offset + 50) is 0 or 1, "its glyph location format is unknown");
        var glyphCount = U16(data, maxp.Offset + 4);
        Require(glyphCount >= 1, "it has no glyphs");

        // The character map's encoding records; the one picked is checked after the rasterizer chose it.
        var maps = U16(data, cmap.Offset + 2);
        Require(4 + (8L * maps) <= cmap.Length, "its character map directory runs past the table");
        var unicode = false;
        for (var i = 0; i < maps; i++)
        {
            var record = cmap.Offset + 4 + (8 * i);
            var offset = U32(data, record + 4);
            Require(cmap.Offset + (long)offset + 4 <= data.Length, "a character map lies past the end of the file");
            var platform = U16(data, record);
            unicode |= platform == 0 || (platform == 3 && U16(data, record + 2) is 1 or 10);
        }

        // The rasterizer gives up (with an exception of its own) on a face it cannot map characters in.
        Require(unicode, "it has no Unicode character map");

        var outlines = cff is { } c ? CffOutlineCheck.Open(data, c.Offset, c.Length, glyphCount) : null;
        return new Layout(face, glyf?.Length ?? 0, loca.Length, hmtx.Length, outlines);
    }

    /// <summary>Checks what the rasterizer reads once a face is open: its character map, glyph locations, metrics and kerning.</summary>
    public static void CheckTables(StbTrueType.stbtt_fontinfo info, ReadOnlySpan<byte> data, in Layout layout)
    {
        CheckCharacterMap(data, info.index_map);

        var glyphs = info.numGlyphs;
        if (layout.Cff is { } cff)
        {
            CffOutlineCheck.Clamp(info, cff);
        }
        else
        {
            var longOffsets = info.indexToLocFormat == 1;
            Require((glyphs + 1L) * (longOffsets ? 4 : 2) <= layout.LocaLength, "its glyph location table is shorter than its glyph count");
            long previous = 0;
            for (var i = 0; i <= glyphs; i++)
            {
                long at = longOffsets ? U32(data, info.loca + (4 * i)) : U16(data, info.loca + (2 * i)) * 2L;
                Require(at >= previous && at <= layout.GlyfLength, "a glyph location lies outside the glyph table");
                previous = at;
            }
        }

        var longMetrics = U16(data, info.hhea + 34);
        Require(longMetrics >= 1, "it has no horizontal metrics");
        Require((4L * longMetrics) + (2L * Math.Max(0, glyphs - longMetrics)) <= layout.HmtxLength, "its horizontal metrics are shorter than its glyph count");

        if (info.kern != 0)
        {
            CheckKern(data, info.kern);
        }

        if (info.gpos != 0)
        {
            CheckGpos(data, info.gpos);
        }
    }

    /// <summary>
    /// Whether a glyph's outline (and those of the glyphs it is made of) lies inside its place in the glyph table;
    /// for CFF outlines, whether its charstring runs to its end inside the table within a bounded amount of work.
    /// </summary>
    public static bool GlyphIsSound(StbTrueType.stbtt_fontinfo info, ReadOnlySpan<byte> data, in Layout layout, int glyph)
        => layout.Cff is { } cff ? glyph < info.numGlyphs && CffOutlineCheck.GlyphIsSound(data, cff, glyph) : GlyphIsSound(info, data, glyph, 0);

    private static bool GlyphIsSound(StbTrueType.stbtt_fontinfo info, ReadOnlySpan<byte> data, int glyph, int depth)
    {
        // Component numbers come straight from the file and may exceed the glyph count, so this
        // test must precede the location lookup.
        if (glyph < 0 || glyph >= info.numGlyphs)
        {
            return false;
        }

        long start, end;
        if (info.indexToLocFormat == 1)
        {
            start = U32(data, info.loca + (4 * glyph));
            end = U32(data, info.loca + (4 * glyph) + 4);
        }
        else
        {
            start = U16(data, info.loca + (2 * glyph)) * 2L;
            end = U16(data, info.loca + (2 * glyph) + 2) * 2L;
        }

        // An empty range is a glyph without an outline, such as a space; there is no header to
        // read.
        if (start == end)
        {
            return true;
        }

        var g = info.glyf + start;
        var limit = info.glyf + end;
        // The glyph header is 10 bytes: the contour count and four box values.
        if (end - start < 10)
        {
            return false;
        }

        var contours = S16(data, (int)g);
        if (contours > 0)
        {
            return SimpleGlyphIsSound(data, g, limit, contours);
        }

        // Without contours nothing after the header is read.
        if (contours == 0)
        {
            return true;
        }

        if (depth >= MaxCompositeDepth)
        {
            return false;
        }

        // A composite: component records, each naming another glyph.
        var p = g + 10;
        while (true)
        {
            // The flags and the component number must fit before either is read.
            if (p + 4 > limit)
            {
                return false;
            }

            var flags = U16(data, (int)p);
            var component = U16(data, (int)p + 2);
            // Bit 0 selects two 16-bit arguments instead of two 8-bit ones.
            p += 4 + ((flags & 1) != 0 ? 4 : 2);
            // The transform is one scale (2 bytes), two scales (4) or a matrix (8), and the first
            // bit set in this order decides. Flags 0x09 give a record of 4 + 4 + 2 = 10 bytes.
            p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (p > limit || !GlyphIsSound(info, data, component, depth + 1))
            {
                return false;
            }

            // Bit 5 announces another component; without it the record just checked was the last.
            if ((flags & 0x20) == 0)
            {
                return true;
            }
        }
    }

    private static bool SimpleGlyphIsSound(ReadOnlySpan<byte> data, long g, long limit, int contours)
    {
        var ends = g + 10;
        // The contour end array is followed by a 2-byte instruction length, which must fit too.
        if (ends + (2L * contours) + 2 > limit)
        {
            return false;
        }

        var last = -1;
        for (var i = 0; i < contours; i++)
        {
            var e = U16(data, (int)ends + (2 * i));
            // Ends must rise strictly because the last one sets the point count: 3 and 7 give 8
            // points, while 3 and 3 are refused. Starting at -1 lets the first contour end at
            // point 0.
            if (e <= last)
            {
                return false;
            }

            last = e;
        }

        var instructions = U16(data, (int)ends + (2 * contours));
        // Instructions are skipped unread. A length that leads past the limit is caught by the
        // first test in the loop, which runs at least once because there is at least one point.
        var p = ends + (2L * contours) + 2 + instructions;
        var points = last + 1;
        long xBytes = 0, yBytes = 0;
        var seen = 0;
        while (seen < points)
        {
            if (p >= limit)
            {
                return false;
            }

            int flag = data[(int)p++];
            var run = 1;
            if ((flag & 8) != 0)
            {
                if (p >= limit)
                {
                    return false;
                }

                // A repeat byte counts additional points, so a value of 3 makes this flag stand
                // for 4.
                run += data[(int)p++];
            }

            // Repeats beyond the last point have no coordinates and must not add to the byte
            // totals.
            run = Math.Min(run, points - seen);
            // Bit 1 means a one-byte x; otherwise bit 4 means x is unchanged and takes no bytes,
            // and neither means two bytes. The next line does the same for y with bits 2 and 5. A
            // run of 4 with flag 0 adds 8 bytes to each total.
            xBytes += run * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
            yBytes += run * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
            seen += run;
        }

        // The x values and then the y values follow the flags, so their summed sizes decide
        // whether the outline fits.
        return p + xBytes + yBytes <= limit;
    }

    private static void CheckCharacterMap(ReadOnlySpan<byte> data, int m)
    {
        Require(m > 0 && m + 4L <= data.Length, "its character map lies past the end of the file");
        switch (U16(data, m))
        {
            case 0:
                // This format carries its own byte length, which bounds the lookup.
                Require(m + (long)U16(data, m + 2) <= data.Length, "its character map runs past the end of the file");
                break;
            case 6:
                // The first half must hold before the entry count at offset 8 is read; the 2-byte
                // glyph numbers start at offset 10.
                Require(m + 10L <= data.Length && m + 10L + (2L * U16(data, m + 8)) <= data.Length, "its character map runs past the end of the file");
                break;
            case 4:
                CheckSegmentMap(data, m);
                break;
            case 12:
            case 13:
                // Groups of 12 bytes follow a 16-byte header. The count has 32 bits, so the
                // product is formed in long.
                Require(m + 16L <= data.Length && m + 16L + (12L * U32(data, m + 12)) <= data.Length, "its character map runs past the end of the file");
                break;
            default:
                // Other formats find no glyphs and read nothing more.
                break;
        }
    }

    /// <summary>The segment map (format 4): its binary search stays inside the segments, and so do its glyph arrays.</summary>
    private static void CheckSegmentMap(ReadOnlySpan<byte> data, int m)
    {
        Require(m + 14L <= data.Length, "its character map runs past the end of the file");
        // The header stores these fields doubled, as byte distances; halving gives segment counts.
        var segments = U16(data, m + 6) >> 1;
        var searchRange = U16(data, m + 8) >> 1;
        var rangeShift = U16(data, m + 12) >> 1;
        // The search may first skip rangeShift segments and then span searchRange more, so
        // together they must stay within the segments. Five segments normally give 4 and 1, which
        // just fits.
        Require(segments >= 1 && searchRange + rangeShift <= segments, "its character map's search fields do not match its segments");
        // Four 2-byte arrays make 8 bytes per segment; the 16 covers the header and the padding
        // after the end codes.
        Require(m + 16L + (8L * segments) <= data.Length, "its character map runs past the end of the file");
        var starts = m + 16 + (2 * segments);
        var idRanges = m + 16 + (6 * segments);
        for (var i = 0; i < segments; i++)
        {
            var end = U16(data, m + 14 + (2 * i));
            var start = U16(data, starts + (2 * i));
            var range = U16(data, idRanges + (2 * i));
            // A zero range offset means the glyph comes from arithmetic alone, and a segment whose
            // start exceeds its end matches no character; neither leads to a glyph array.
            if (range != 0 && start <= end)
            {
                // The range offset counts from its own position in the file. For characters 65 to
                // 90 the last entry begins 50 bytes after the first and needs 2 more.
                Require(idRanges + (2L * i) + range + (2L * (end - start)) + 2 <= data.Length, "a character map segment points past the end of the file");
            }
        }
    }

    private static void CheckKern(ReadOnlySpan<byte> data, int k)
    {
        Require(k + 4L <= data.Length, "its kerning table is cut off");
        // With no subtable there are no pairs to look up, and the longer header below is not
        // needed.
        if (U16(data, k + 2) < 1)
        {
            return;
        }

        Require(k + 12L <= data.Length, "its kerning table is cut off");
        // Only the first subtable is looked at, and just when its coverage field is 1. Each pair
        // then takes 6 bytes: two glyph numbers and an adjustment.
        if (U16(data, k + 8) == 1)
        {
            Require(k + 18L + (6L * U16(data, k + 10)) <= data.Length, "its kerning pairs run past the end of the file");
        }
    }

    /// <summary>The pair adjustments of GPOS, as far as the rasterizer follows them (lookups of type 2).</summary>
    private static void CheckGpos(ReadOnlySpan<byte> data, int gpos)
    {
        Require(gpos + 10L <= data.Length, "its GPOS table is cut off");
        // Another version is not an error: the rasterizer takes no kerning from it, so nothing
        // further needs checking.
        if (U16(data, gpos) != 1 || U16(data, gpos + 2) != 0)
        {
            return;
        }

        // Offsets nest: the list counts from GPOS, a lookup from the list, and a subtable from its
        // lookup.
        var list = gpos + U16(data, gpos + 8);
        Require(list + 2L <= data.Length, "its GPOS lookup list lies past the end of the file");
        var lookups = U16(data, list);
        Require(list + 2L + (2L * lookups) <= data.Length, "its GPOS lookup list runs past the end of the file");
        for (var i = 0; i < lookups; i++)
        {
            var lookup = list + U16(data, list + 2 + (2 * i));
            Require(lookup + 6L <= data.Length, "a GPOS lookup lies past the end of the file");
            var subtables = U16(data, lookup + 4);
            // Other lookup types are passed over before their subtable array is checked, since
            // that array is not followed.
            if (U16(data, lookup) != 2)
            {
                continue;
            }

            Require(lookup + 6L + (2L * subtables) <= data.Length, "a GPOS lookup runs past the end of the file");
            for (var s = 0; s < subtables; s++)
            {
                CheckPairAdjustment(data, lookup + U16(data, lookup + 6 + (2 * s)));
            }
        }
    }

    private static void CheckPairAdjustment(ReadOnlySpan<byte> data, int table)
    {
        Require(table + 4L <= data.Length, "a GPOS pair adjustment lies past the end of the file");
        var format = U16(data, table);
        var maxCoverage = CoverageExtent(data, table + U16(data, table + 2));
        // A negative extent means an empty coverage table or one of unknown format; either way no
        // glyph leads further into this table.
        if (maxCoverage < 0 || format is not (1 or 2))
        {
            return;
        }

        Require(table + 8L <= data.Length, "a GPOS pair adjustment is cut off");
        // The rasterizer handles just this pair of value formats: one 2-byte advance for the first
        // glyph and nothing for the second. The record sizes below depend on it.
        if (U16(data, table + 4) != 4 || U16(data, table + 6) != 0)
        {
            return;
        }

        if (format == 1)
        {
            // The pair set of any covered glyph is opened before its index is compared with the count.
            Require(table + 10L + (2L * (maxCoverage + 1)) <= data.Length, "GPOS pair sets run past the end of the file");
            var sets = U16(data, table + 8);
            for (var i = 0; i <= maxCoverage; i++)
            {
                var set = table + U16(data, table + 10 + (2 * i));
                Require(set + 2L <= data.Length, "a GPOS pair set lies past the end of the file");
                // A set at or past the count has only its 2-byte header opened. Within the count,
                // each pair record takes 4 bytes: the second glyph and the advance.
                if (i < sets)
                {
                    Require(set + 2L + (4L * U16(data, set)) <= data.Length, "a GPOS pair set runs past the end of the file");
                }
            }
        }
        else
        {
            Require(table + 16L <= data.Length, "a GPOS class pair adjustment is cut off");
            CheckClassDefinition(data, table + U16(data, table + 8));
            CheckClassDefinition(data, table + U16(data, table + 10));
            // The values form a grid of first classes by second classes, 2 bytes each: 10 by 20
            // classes need 400 bytes after the 16-byte header. Starting with 2L keeps the product
            // out of int overflow.
            Require(table + 16L + (2L * U16(data, table + 12) * U16(data, table + 14)) <= data.Length, "GPOS class pairs run past the end of the file");
        }
    }

    /// <summary>The largest coverage index a coverage table can give, or -1 for one the rasterizer does not read.</summary>
    private static long CoverageExtent(ReadOnlySpan<byte> data, int coverage)
    {
        Require(coverage + 4L <= data.Length, "a GPOS coverage table lies past the end of the file");
        var count = U16(data, coverage + 2);
        switch (U16(data, coverage))
        {
            case 1:
                Require(coverage + 4L + (2L * count) <= data.Length, "a GPOS coverage table runs past the end of the file");
                // In a plain glyph list the index is the position, so an empty list gives -1.
                return count - 1L;
            case 2:
                Require(coverage + 4L + (6L * count) <= data.Length, "a GPOS coverage table runs past the end of the file");
                long max = -1;
                for (var i = 0; i < count; i++)
                {
                    var r = coverage + 4 + (6 * i);
                    // A range record holds first glyph, last glyph and the index of the first:
                    // glyphs 10 to 14 starting at index 3 reach index 7.
                    max = Math.Max(max, U16(data, r + 4) + (long)U16(data, r + 2) - U16(data, r));
                }

                return max;
            default:
                return -1;
        }
    }

    private static void CheckClassDefinition(ReadOnlySpan<byte> data, int classes)
    {
        Require(classes + 2L <= data.Length, "a GPOS class definition lies past the end of the file");
        // Format 1 lists one 2-byte class per glyph after 6 bytes; format 2 lists 6-byte ranges
        // after 4. Other formats pass, as nothing more of them is read.
        switch (U16(data, classes))
        {
            case 1:
                Require(classes + 6L <= data.Length && classes + 6L + (2L * U16(data, classes + 4)) <= data.Length, "a GPOS class definition runs past the end of the file");
                break;
            case 2:
                Require(classes + 4L <= data.Length && classes + 4L + (6L * U16(data, classes + 2)) <= data.Length, "a GPOS class definition runs past the end of the file");
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Turns the null of a missing table into a failure, for tables the font cannot do without.
    /// </summary>
    private static (int Offset, int Length) Table(ReadOnlySpan<byte> data, int face, int count, string tag, int minLength)
        => OptionalTable(data, face, count, tag, minLength) is { } t ? t : throw new InvalidDataException($"it has no {tag} table");

    /// <summary>The first table of a tag, as the rasterizer finds it, checked to lie inside the file.</summary>
    private static (int Offset, int Length)? OptionalTable(ReadOnlySpan<byte> data, int face, int count, string tag, int minLength)
    {
        for (var i = 0; i < count; i++)
        {
            var record = face + 12 + (16 * i);
            if (Tag(data, record) != tag)
            {
                continue;
            }

            var offset = U32(data, record + 8);
            var length = U32(data, record + 12);
            // The sum is formed in long so two large values cannot wrap. Once it passes, both fit
            // the int casts below.
            Require(offset + (long)length <= data.Length, $"its {tag} table lies past the end of the file");
            Require(length >= minLength, $"its {tag} table is too short");
            return ((int)offset, (int)length);
        }

        return null;
    }

    /// <summary>
    /// The text is a lower-case clause without a full stop because Font places it inside its own
    /// message.
    /// </summary>
    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidDataException(problem);
        }
    }

    private static string Tag(ReadOnlySpan<byte> data, int at)
    {
        Require(at >= 0 && at + 4L <= data.Length, "a table tag lies past the end of the file");
        return System.Text.Encoding.ASCII.GetString(data.Slice(at, 4));
    }

    /// <summary>
    /// The range test makes a bad offset fail as InvalidDataException, which Font catches, rather
    /// than as a slicing error, which it does not.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> data, int at)
    {
        Require(at >= 0 && at + 2L <= data.Length, "a field lies past the end of the file");
        return BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    }

    private static int S16(ReadOnlySpan<byte> data, int at)
    {
        Require(at >= 0 && at + 2L <= data.Length, "a field lies past the end of the file");
        return BinaryPrimitives.ReadInt16BigEndian(data[at..]);
    }

    /// <summary>
    /// Stays unsigned so that an offset of 2^31 or more compares as too large instead of turning
    /// negative.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> data, int at)
    {
        Require(at >= 0 && at + 4L <= data.Length, "a field lies past the end of the file");
        return BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
    }
}
