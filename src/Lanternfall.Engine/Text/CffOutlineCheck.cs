using System.Buffers.Binary;

namespace Lanternfall.Engine;

/// <summary>
/// Checks the CFF outlines of an OpenType face (a 'CFF ' table instead of glyf) the way
/// <see cref="FontFileCheck"/> checks glyf ones. The rasterizer opens the table as if it were 512 MB long and
/// follows its offsets wherever they lead, so every INDEX, dictionary and selector it reads when the face is
/// opened must lie inside the table; and a glyph's charstring, run as the rasterizer runs it (with its
/// subroutines, nested up to ten deep), must end within a bounded amount of work, because subroutines that call
/// each other can otherwise make one glyph take hours and gigabytes. A glyph is run here once before its first
/// drawing; the rasterizer's reads at drawing time are also bounded by the table's real length (see
/// <see cref="Clamp"/>).
/// </summary>
internal static class CffOutlineCheck
{
    /// <summary>Charstring bytes read and points made, over one glyph with its subroutines; real glyphs need a few thousand.</summary>
    internal const int MaxGlyphWork = 1 << 16;

    private const int MaxSubroutineDepth = 10;
    private const int StackDepth = 48;

    /// <summary>Opens a face's CFF table: the INDEXes, dictionaries and selector the rasterizer reads, each checked to lie inside it.</summary>
    public static CffOutlines Open(ReadOnlySpan<byte> data, int tableOffset, int tableLength, int glyphCount)
    {
        var cff = data.Slice(tableOffset, tableLength);
        Require(cff.Length >= 4, "its CFF table is too short");
        Require(cff[0] == 1, "its CFF table has an unknown version");
        int headerSize = cff[2];
        Require(headerSize >= 4 && headerSize <= cff.Length, "its CFF header size is out of range");

        var names = Index.Read(cff, headerSize, "name");
        var topDicts = Index.Read(cff, names.End, "top dictionary");
        Require(topDicts.Count >= 1, "its CFF table has no top dictionary");
        var strings = Index.Read(cff, topDicts.End, "string");
        var globalSubrs = Index.Read(cff, strings.End, "global subroutine");

        var top = topDicts.Entry(cff, 0);
        var charstringsAt = DictInt(cff, top, 17, 0);
        var charstringType = DictInt(cff, top, 0x100 | 6, 2);
        var fdArrayAt = DictInt(cff, top, 0x100 | 36, 0);
        var fdSelectAt = DictInt(cff, top, 0x100 | 37, 0);
        Require(charstringType == 2, "its CFF charstrings are not of type 2");
        Require(charstringsAt != 0, "its CFF table has no charstrings");
        var topSubrs = LocalSubrs(cff, top);

        var charstrings = Index.Read(cff, Offset(cff, charstringsAt, "charstrings"), "charstring");
        Require(charstrings.Count >= 1, "its CFF table has no charstrings");

        Index[]? fontSubrs = null;
        var fdSelect = -1;
        if (fdArrayAt != 0)
        {
            // A CID-keyed face: each glyph's local subroutines come from the font dictionary its selector names.
            Require(fdSelectAt != 0, "its CFF font dictionaries have no selector");
            var fontDicts = Index.Read(cff, Offset(cff, fdArrayAt, "font dictionaries"), "font dictionary");
            fontSubrs = new Index[fontDicts.Count];
            for (var i = 0; i < fontDicts.Count; i++)
            {
                fontSubrs[i] = LocalSubrs(cff, fontDicts.Entry(cff, i));
            }

            fdSelect = Offset(cff, fdSelectAt, "font dictionary selector");
            CheckSelector(cff, fdSelect, glyphCount, fontDicts.Count);
        }

        return new CffOutlines(tableOffset, tableLength, charstrings, globalSubrs, topSubrs, fontSubrs, fdSelect);
    }

    /// <summary>Bounds the rasterizer's view of the table by the table's real length, for the reads it makes while drawing.</summary>
    public static void Clamp(StbTrueTypeSharp.StbTrueType.stbtt_fontinfo info, CffOutlines outlines)
    {
        info.cff.size = outlines.TableLength;
        info.cff.cursor = 0;
        if (info.fdselect.size != 0)
        {
            info.fdselect.size = outlines.TableLength - outlines.FdSelect;
        }
    }

    /// <summary>Whether the rasterizer, running a glyph's charstring, stays inside its table and ends within <see cref="MaxGlyphWork"/>.</summary>
    public static bool GlyphIsSound(ReadOnlySpan<byte> data, CffOutlines outlines, int glyph) => GlyphWork(data, outlines, glyph) >= 0;

    /// <summary>The work a glyph's charstring takes the rasterizer (bytes read and points made), or -1 when it is unsound or too much.</summary>
    internal static int GlyphWork(ReadOnlySpan<byte> data, CffOutlines outlines, int glyph)
    {
        if (glyph < 0 || glyph >= outlines.Charstrings.Count)
        {
            return -1;
        }

        var cff = data.Slice(outlines.TableOffset, outlines.TableLength);
        Span<float> stack = stackalloc float[StackDepth];
        Span<Buf> calls = stackalloc Buf[MaxSubroutineDepth];
        var (start, size) = outlines.Charstrings.Entry(cff, glyph);
        var b = new Buf(start, size);
        var subrs = outlines.TopSubrs;
        var hasSubrs = false;
        var inHeader = true;
        int maskBits = 0, sp = 0, depth = 0, work = 0;

        // The rasterizer's charstring interpreter, without the drawing: the same stack, calls and stops.
        while (b.Cursor < b.Size)
        {
            if (++work > MaxGlyphWork)
            {
                return -1;
            }

            var clear = true;
            int op = b.Get8(cff);
            switch (op)
            {
                case 0x13: // hintmask
                case 0x14: // cntrmask
                    if (inHeader)
                    {
                        maskBits += sp / 2;
                    }

                    inHeader = false;
                    b.Skip((maskBits + 7) / 8);
                    break;
                case 0x01: // hstem
                case 0x03: // vstem
                case 0x12: // hstemhm
                case 0x17: // vstemhm
                    maskBits += sp / 2;
                    break;
                case 0x15: // rmoveto
                case 0x04: // vmoveto
                case 0x16: // hmoveto
                    inHeader = false;
                    if (sp < (op == 0x15 ? 2 : 1))
                    {
                        return -1;
                    }

                    work += 2;
                    break;
                case 0x05: // rlineto
                case 0x06: // hlineto
                case 0x07: // vlineto
                case 0x08: // rrcurveto
                case 0x18: // rcurveline
                case 0x19: // rlinecurve
                case 0x1A: // vvcurveto
                case 0x1B: // hhcurveto
                case 0x1E: // vhcurveto
                case 0x1F: // hvcurveto
                    if (sp < MinimumArguments(op))
                    {
                        return -1;
                    }

                    // No more points than arguments.
                    work += sp;
                    break;
                case 0x0A: // callsubr
                case 0x1D: // callgsubr
                    if (op == 0x0A && !hasSubrs)
                    {
                        if (outlines.FontSubrs is not null && !outlines.TryFontSubrs(cff, glyph, out subrs))
                        {
                            return -1;
                        }

                        hasSubrs = true;
                    }

                    if (sp < 1 || depth >= MaxSubroutineDepth)
                    {
                        return -1;
                    }

                    var index = op == 0x0A ? subrs : outlines.GlobalSubrs;
                    var n = (int)stack[--sp] + Bias(index.Count);
                    if (n < 0 || n >= index.Count)
                    {
                        return -1;
                    }

                    calls[depth++] = b;
                    (start, size) = index.Entry(cff, n);
                    if (size == 0)
                    {
                        return -1;
                    }

                    b = new Buf(start, size);
                    clear = false;
                    break;
                case 0x0B: // return
                    if (depth <= 0)
                    {
                        return -1;
                    }

                    b = calls[--depth];
                    clear = false;
                    break;
                case 0x0E: // endchar
                    return work + 1;
                case 0x0C:
                    var escaped = b.Get8(cff);
                    var needs = escaped switch { 0x22 => 7, 0x23 => 13, 0x24 => 9, 0x25 => 11, _ => -1 };
                    if (needs < 0 || sp < needs)
                    {
                        return -1;
                    }

                    work += 6;
                    break;
                default:
                    if (op != 255 && op != 28 && op < 32)
                    {
                        return -1;
                    }

                    float value;
                    if (op == 255)
                    {
                        value = (int)b.Get(cff, 4) / 65536f;
                    }
                    else
                    {
                        b.Skip(-1);
                        value = (short)CffInt(cff, ref b);
                    }

                    if (sp >= StackDepth)
                    {
                        return -1;
                    }

                    stack[sp++] = value;
                    clear = false;
                    break;
            }

            if (clear)
            {
                sp = 0;
            }
        }

        // Ran off the end without endchar: the rasterizer draws nothing.
        return -1;
    }

    private static int MinimumArguments(int op) => op switch
    {
        0x05 => 2,
        0x06 or 0x07 => 1,
        0x08 => 6,
        0x18 or 0x19 => 8,
        _ => 4,
    };

    private static int Bias(int count) => count >= 33900 ? 32768 : count >= 1240 ? 1131 : 107;

    /// <summary>The local subroutines a dictionary's Private entry leads to, found as the rasterizer finds them.</summary>
    private static Index LocalSubrs(ReadOnlySpan<byte> cff, (int Start, int Size) dict)
    {
        Span<uint> privateEntry = [0u, 0u];
        DictInts(cff, dict, 18, privateEntry);
        if (privateEntry[0] == 0 || privateEntry[1] == 0)
        {
            return default;
        }

        Require(privateEntry[1] < (uint)cff.Length && privateEntry[0] <= (uint)cff.Length - privateEntry[1], "its CFF private dictionary lies outside the table");
        var subrsAt = DictInt(cff, ((int)privateEntry[1], (int)privateEntry[0]), 19, 0);
        if (subrsAt == 0)
        {
            return default;
        }

        // The offset is from the private dictionary; the rasterizer adds the two as 32-bit numbers.
        return Index.Read(cff, Offset(cff, unchecked(privateEntry[1] + subrsAt), "local subroutines"), "local subroutine");
    }

    private static void CheckSelector(ReadOnlySpan<byte> cff, int at, int glyphCount, int fontDicts)
    {
        switch (cff[at])
        {
            case 0:
                Require(at + 1L + glyphCount <= cff.Length, "its CFF font dictionary selector runs past the table");
                break;
            case 3:
                Require(at + 5L <= cff.Length, "its CFF font dictionary selector runs past the table");
                var ranges = U16(cff, at + 1);
                Require(at + 5L + (3L * ranges) <= cff.Length, "its CFF font dictionary selector runs past the table");
                break;
            default:
                // Other formats select nothing: the glyphs that call local subroutines are found unsound.
                break;
        }

        Require(fontDicts >= 1, "its CFF table has no font dictionaries");
    }

    /// <summary>The font dictionary the selector names for a glyph, as the rasterizer reads it; -1 when it names none.</summary>
    internal static int SelectFont(ReadOnlySpan<byte> cff, int at, int glyph)
    {
        var b = new Buf(at, cff.Length - at);
        switch (b.Get8(cff))
        {
            case 0:
                b.Skip(glyph);
                return b.Get8(cff);
            case 3:
                var ranges = (int)b.Get(cff, 2);
                var first = (int)b.Get(cff, 2);
                for (var i = 0; i < ranges; i++)
                {
                    int font = b.Get8(cff);
                    var end = (int)b.Get(cff, 2);
                    if (glyph >= first && glyph < end)
                    {
                        return font;
                    }

                    first = end;
                }

                return -1;
            default:
                return -1;
        }
    }

    private static int Offset(ReadOnlySpan<byte> cff, uint at, string what)
    {
        Require(at < (uint)cff.Length, $"its CFF {what} lie outside the table");
        return (int)at;
    }

    private static uint DictInt(ReadOnlySpan<byte> cff, (int Start, int Size) dict, int key, uint fallback)
    {
        Span<uint> value = [fallback];
        DictInts(cff, dict, key, value);
        return value[0];
    }

    /// <summary>The first operands of a dictionary's first entry for a key, read as the rasterizer reads them.</summary>
    private static void DictInts(ReadOnlySpan<byte> cff, (int Start, int Size) dict, int key, Span<uint> values)
    {
        var b = new Buf(dict.Start, dict.Size);
        while (b.Cursor < b.Size)
        {
            var start = b.Cursor;
            while (b.Peek8(cff) >= 28)
            {
                if (b.Peek8(cff) == 30)
                {
                    // A real number: nibbles up to the one that ends it.
                    b.Skip(1);
                    while (b.Cursor < b.Size)
                    {
                        var v = b.Get8(cff);
                        if ((v & 0xF) == 0xF || (v >> 4) == 0xF)
                        {
                            break;
                        }
                    }
                }
                else
                {
                    _ = CffInt(cff, ref b);
                }
            }

            var end = b.Cursor;
            int op = b.Get8(cff);
            if (op == 12)
            {
                op = b.Get8(cff) | 0x100;
            }

            if (op == key)
            {
                var operands = new Buf(dict.Start + start, end - start);
                for (var i = 0; i < values.Length && operands.Cursor < operands.Size; i++)
                {
                    values[i] = CffInt(cff, ref operands);
                }

                return;
            }
        }
    }

    private static uint CffInt(ReadOnlySpan<byte> cff, ref Buf b)
    {
        int b0 = b.Get8(cff);
        return b0 switch
        {
            >= 32 and <= 246 => (uint)(b0 - 139),
            >= 247 and <= 250 => (uint)(((b0 - 247) * 256) + b.Get8(cff) + 108),
            >= 251 and <= 254 => (uint)((-(b0 - 251) * 256) - b.Get8(cff) - 108),
            28 => b.Get(cff, 2),
            29 => b.Get(cff, 4),
            _ => 0u,
        };
    }

    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidDataException(problem);
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    /// <summary>A CFF INDEX, checked whole: its offsets start at 1, never go back, and end inside the table.</summary>
    internal readonly record struct Index(int Start, int Count, int OffSize, int End)
    {
        public static Index Read(ReadOnlySpan<byte> cff, int at, string what)
        {
            Require(at >= 0 && at + 2L <= cff.Length, $"its CFF {what} INDEX lies outside the table");
            var count = U16(cff, at);
            if (count == 0)
            {
                return new Index(at, 0, 0, at + 2);
            }

            Require(at + 3L <= cff.Length, $"its CFF {what} INDEX is cut off");
            int offSize = cff[at + 2];
            Require(offSize is >= 1 and <= 4, $"its CFF {what} INDEX has an offset size of {offSize}");
            var offsets = at + 3L;
            var data = offsets + ((count + 1L) * offSize);
            Require(data <= cff.Length, $"its CFF {what} INDEX offsets run past the table");
            long previous = 1;
            for (var i = 0; i <= count; i++)
            {
                var o = Read(cff, (int)offsets + (i * offSize), offSize);
                Require(i == 0 ? o == 1 : o >= previous, $"its CFF {what} INDEX offsets are out of order");
                previous = o;
            }

            var end = data - 1 + previous;
            Require(end <= cff.Length, $"its CFF {what} INDEX data runs past the table");
            return new Index(at, count, offSize, (int)end);
        }

        /// <summary>Where entry <paramref name="i"/> lies in the table (start and length).</summary>
        public (int Start, int Size) Entry(ReadOnlySpan<byte> cff, int i)
        {
            var offsets = Start + 3 + (i * OffSize);
            var first = Read(cff, offsets, OffSize);
            var next = Read(cff, offsets + OffSize, OffSize);
            return ((int)(Start + 2 + ((Count + 1L) * OffSize) + first), (int)(next - first));
        }

        private static long Read(ReadOnlySpan<byte> cff, int at, int size)
        {
            long v = 0;
            for (var k = 0; k < size; k++)
            {
                v = (v << 8) | cff[at + k];
            }

            return v;
        }
    }

    /// <summary>A read position in a stretch of the table, with the rasterizer's rules: reads past the end give 0, seeks past it stop there.</summary>
    private struct Buf(int start, int size)
    {
        public int Cursor;

        public readonly int Size => size;

        public int Get8(ReadOnlySpan<byte> cff) => Cursor >= size ? 0 : cff[start + Cursor++];

        public readonly int Peek8(ReadOnlySpan<byte> cff) => Cursor >= size ? 0 : cff[start + Cursor];

        public uint Get(ReadOnlySpan<byte> cff, int n)
        {
            uint v = 0;
            for (var i = 0; i < n; i++)
            {
                v = (v << 8) | (uint)Get8(cff);
            }

            return v;
        }

        public void Skip(int o)
        {
            var to = Cursor + o;
            Cursor = to > size || to < 0 ? size : to;
        }
    }
}
