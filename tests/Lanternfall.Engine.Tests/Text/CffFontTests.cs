/*
 * Checks faces with CFF outlines on two levels: FontFileCheck and CffOutlineCheck run directly on
 * the file's bytes, and Font opens the face and draws from it. The sound bytes come from installed
 * system fonts, and the damage tests change them in memory only. Damage lets CheckDirectory find
 * the CFF structures while the bytes are still sound, then spoils one field at the place found.
 * Broken table structure must make Font.FromBytes throw, while endless work inside charstrings
 * must let the font open and leave just the glyph without a bitmap.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Lanternfall.Engine.Tests.Text;

/// <summary>
/// Faces with CFF outlines (OpenType .otf files and Noto CJK's collections) are checked as carefully as glyf
/// ones and drawn; damaged ones are refused with a clear error, or their damaged glyphs left empty, and never
/// reach the rasterizer in a state that would make it read past the file or run without end.
/// </summary>
public sealed class CffFontTests : EngineFixture
{
    private const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string FreeSans = "/usr/share/fonts/opentype/freefont/FreeSans.otf";
    private const string FreeSerif = "/usr/share/fonts/opentype/freefont/FreeSerif.otf";

    public static TheoryData<string, string> RealFaces => new()
    {
        { NotoCjk, "Aa9灯火检测中" },
        { FreeSans, "Aa9Ωж" },
        { FreeSerif, "Aa9Ωж" },
    };

    /// <summary>
    /// The second string of each row selects a case in Damage and must match its label exactly; an
    /// unknown one throws ArgumentException there, which fails the test.
    /// </summary>
    public static TheoryData<string, string> DamagedAtOpening => new()
    {
        { NotoCjk, "cut in the middle of the CFF table" },
        { NotoCjk, "CFF header size below its own size" },
        { NotoCjk, "charstring INDEX offset size 5" },
        { NotoCjk, "charstring offsets out of order" },
        { NotoCjk, "charstring data past the table" },
        { NotoCjk, "global subroutine count beyond its offsets" },
        { NotoCjk, "local subroutine INDEX offset size 0" },
        { NotoCjk, "font dictionary selector in an unknown format and no font dictionaries" },
        { NotoCjk, "CFF table length past the file" },
        { FreeSans, "local subroutine INDEX offset size 0" },
        { FreeSans, "charstring data past the table" },
        { FreeSans, "cut in the middle of the CFF table" },
    };

    [Theory]
    [MemberData(nameof(RealFaces))]
    public void RealCffFacesAreDrawnAndEveryGlyphOfThemIsSound(string path, string sample)
    {
        var bytes = File.ReadAllBytes(path);
        var layout = FontFileCheck.CheckDirectory(bytes);
        var cff = Assert.IsType<CffOutlines>(layout.Cff);

        // Every glyph runs to its end well inside the work a glyph may take.
        var most = 0;
        for (var g = 0; g < cff.Charstrings.Count; g++)
        {
            // A negative result means the glyph is unsound; otherwise it is the amount of work,
            // which is compared with the limit below.
            var work = CffOutlineCheck.GlyphWork(bytes, cff, g);
            Assert.True(work >= 0, $"glyph {g} of {path} is found unsound");
            most = Math.Max(most, work);
        }

        // The costliest real glyph must stay below an eighth of the limit, so lowering
        // MaxGlyphWork too far fails here before it starts to refuse glyphs of real fonts.
        Assert.True(most * 8 < CffOutlineCheck.MaxGlyphWork, $"a real glyph needs {most} of {CffOutlineCheck.MaxGlyphWork}");

        var font = Font.FromFile(path);
        try
        {
            foreach (var c in sample)
            {
                Assert.True(font.HasCharacter(c), $"'{c}' is missing");
                var glyph = font.GetGlyph(c, 32, bold: false);
                Assert.True(glyph.HasBitmap && glyph.Width > 4 && glyph.Height > 4, $"'{c}' drew no bitmap");
            }

            Assert.Empty(Logged);
        }
        finally
        {
            EngineObject.DestroyAtOnce(font);
        }
    }

    [Theory]
    [MemberData(nameof(DamagedAtOpening))]
    public void ADamagedCffFaceIsRefusedWithAClearError(string path, string kind)
    {
        // CheckDirectory must accept the bytes before they are changed, so Damage stays outside
        // Assert.Throws: a failure while preparing the bytes is not taken for the refusal.
        var bytes = Damage(path, kind);
        var e = Assert.Throws<InvalidDataException>(() => Font.FromBytes(bytes, "damaged"));
        Assert.StartsWith("Font 'damaged' cannot be used: its ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AGlyphWhoseSubroutinesCallEachOtherOverAndOverIsLeftEmptyAtOnce()
    {
        // Every charstring starts by calling a global subroutine that calls the next one 20 times, and so on nine
        // deep: 20^8 calls for the rasterizer, which would never finish the glyph.
        var bytes = File.ReadAllBytes(NotoCjk);
        var cff = FontFileCheck.CheckDirectory(bytes).Cff!;
        // The span is a view of the array, so what is written through it below changes the bytes
        // that Font.FromBytes gets.
        var table = bytes.AsSpan(cff.TableOffset, cff.TableLength);
        // Type 2 charstrings store a subroutine number less a bias that depends on the count: 107
        // below 1240 subroutines, 1131 below 33900, else 32768. With 2000 subroutines, number 0 is
        // stored as -1131.
        var bias = cff.GlobalSubrs.Count >= 33900 ? 32768 : cff.GlobalSubrs.Count >= 1240 ? 1131 : 107;
        var chain = new List<int>();
        // Below twice the bias the stored number runs from -bias to bias - 1, which for the biases
        // 107 and 1131 lies within what Call can encode.
        for (var i = 0; i < cff.GlobalSubrs.Count && i < 2 * bias && chain.Count < 9; i++)
        {
            // Room for 20 calls of at most three bytes each and the one-byte return: 20 * 3 + 1 =
            // 61. A shorter subroutine would have its neighbour overwritten.
            if (cff.GlobalSubrs.Entry(table, i).Size >= 61)
            {
                chain.Add(i);
            }
        }

        Assert.Equal(9, chain.Count);
        for (var k = 0; k < chain.Count; k++)
        {
            var at = cff.GlobalSubrs.Entry(table, chain[k]).Start;
            // The ninth subroutine calls nothing and gets just a return, so the chain is finite:
            // eight levels of 20 calls give 25,600,000,000 calls of the last one.
            if (k + 1 < chain.Count)
            {
                var call = Call(chain[k + 1] - bias);
                for (var i = 0; i < 20; i++, at += call.Length)
                {
                    call.CopyTo(table[at..]);
                }
            }

            table[at] = 11; // return
        }

        var first = Call(chain[0] - bias);
        for (var g = 0; g < cff.Charstrings.Count; g++)
        {
            var (cs, length) = cff.Charstrings.Entry(table, g);
            // A charstring too short for the call is left as it is, since writing it would spill
            // into the next glyph's data.
            if (length >= first.Length)
            {
                first.CopyTo(table[cs..]);
            }
        }

        var font = Font.FromBytes(bytes, "looping");
        try
        {
            var clock = Stopwatch.StartNew();
            foreach (var c in "A中")
            {
                Assert.False(font.GetGlyph(c, 32, bold: false).HasBitmap);
            }

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20));
            // Two glyphs were refused but one error is logged, so a damaged font does not fill the
            // log glyph by glyph.
            var error = Assert.Single(Logged);
            Assert.StartsWith("Font 'looping' has a damaged outline (glyph ", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            EngineObject.DestroyAtOnce(font);
        }
    }

    [Fact]
    public void ABitmapOnlyFaceIsRefusedAsHavingNoOutlines()
    {
        // A face whose outline table was renamed: what is left is what a bitmap-only font has.
        var bytes = File.ReadAllBytes(FreeSans);
        // The tag is the first field of a table record, so writing four other letters over it
        // hides the table and leaves its data and offsets untouched.
        var record = TableRecord(bytes, 0, "CFF ");
        "EBDT"u8.CopyTo(bytes.AsSpan(record));
        var e = Assert.Throws<InvalidDataException>(() => Font.FromBytes(bytes, "bitmaps"));
        Assert.Equal("Font 'bitmaps' cannot be used: it has no outlines (no glyf or CFF table): a bitmap-only font is not drawn.", e.Message);
    }

    /// <summary>A charstring's callgsubr of a subroutine number (after the bias), with the number in one or two bytes.</summary>
    private static byte[] Call(int v) => v switch
    {
        >= -107 and <= 107 => [(byte)(v + 139), 29],
        >= 108 and <= 1131 => [(byte)(247 + ((v - 108) >> 8)), (byte)((v - 108) & 0xFF), 29],
        >= -1131 and <= -108 => [(byte)(251 + ((-v - 108) >> 8)), (byte)((-v - 108) & 0xFF), 29],
        _ => throw new ArgumentOutOfRangeException(nameof(v)),
    };

    private static byte[] Damage(string path, string kind)
    {
        var bytes = File.ReadAllBytes(path);
        // 0x74746366 is "ttcf", the mark of a collection; the offset of its first face is the
        // 32-bit number at byte 12. A plain font file has its table directory at 0.
        var face = BinaryPrimitives.ReadUInt32BigEndian(bytes) == 0x74746366 ? (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12)) : 0;
        var record = TableRecord(bytes, face, "CFF ");
        var cff = FontFileCheck.CheckDirectory(bytes).Cff!;
        var at = cff.TableOffset;
        // A face with font dictionaries keeps local subroutines for each of them, so the first
        // one's are taken; otherwise they belong to the top dictionary.
        var local = cff.FontSubrs is { } fonts ? fonts[0] : cff.TopSubrs;
        switch (kind)
        {
            case "cut in the middle of the CFF table":
                return bytes[..(at + (cff.TableLength / 2))];
            case "CFF header size below its own size":
                // Byte 2 of the CFF header holds the header's size, and the header itself takes 4
                // bytes, so 3 is impossible.
                bytes[at + 2] = 3;
                break;
            case "charstring INDEX offset size 5":
                // An INDEX starts with a two-byte count and then one byte with the size of its
                // offsets, which may be 1 to 4; hence the + 2.
                bytes[at + cff.Charstrings.Start + 2] = 5;
                break;
            case "charstring offsets out of order":
                // The offsets begin 3 bytes into the INDEX, so this is offset number 10; filled
                // with 0xFF it has the largest value its size can hold, and those after it are
                // smaller.
                bytes.AsSpan(at + cff.Charstrings.Start + 3 + (10 * cff.Charstrings.OffSize), cff.Charstrings.OffSize).Fill(0xFF);
                break;
            case "charstring data past the table":
                // An INDEX has count + 1 offsets, and the last one marks the end of the data;
                // raising it alone keeps the order valid and moves only the end.
                bytes.AsSpan(at + cff.Charstrings.Start + 3 + (cff.Charstrings.Count * cff.Charstrings.OffSize), cff.Charstrings.OffSize).Fill(0x7F);
                break;
            case "global subroutine count beyond its offsets":
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(at + cff.GlobalSubrs.Start), 0xFFFF);
                break;
            case "local subroutine INDEX offset size 0":
                // With an empty INDEX there is no offset size to spoil, and the case would test
                // nothing.
                Assert.True(local.Count > 0);
                bytes[at + local.Start + 2] = 0;
                break;
            case "font dictionary selector in an unknown format and no font dictionaries":
                bytes[at + cff.FdSelect] = 7;
                return CutFontDictionaries(bytes, at, cff);
            case "CFF table length past the file":
                // The length is the last field of the 16-byte table record, 12 bytes in. The value
                // written makes the table end exactly one byte after the file.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(record + 12), (uint)(bytes.Length - at + 1));
                break;
            default:
                throw new ArgumentException(kind);
        }

        return bytes;
    }

    /// <summary>Empties the font dictionary INDEX that the top dictionary points to (count 0).</summary>
    private static byte[] CutFontDictionaries(byte[] bytes, int at, CffOutlines cff)
    {
        // The FDArray offset is the top dictionary's operand for 12 36; find that entry in the top dictionary's bytes.
        var table = bytes.AsSpan(at, cff.TableLength);
        for (var i = 0; i + 1 < table.Length && i < 4096; i++)
        {
            // Operand 29 is followed by a four-byte number, so the operator 12 36 at i has its 29
            // at i - 5 and the number at i - 4. Asking for the 29 makes a chance match of 12 36
            // unlikely.
            if (table[i] == 12 && table[i + 1] == 36 && i >= 5 && table[i - 5] == 29)
            {
                var fdArray = BinaryPrimitives.ReadInt32BigEndian(table[(i - 4)..]);
                BinaryPrimitives.WriteUInt16BigEndian(table[fdArray..], 0);
                return bytes;
            }
        }

        throw new InvalidOperationException("no FDArray entry with a 32-bit operand");
    }

    private static int TableRecord(byte[] bytes, int face, string tag)
    {
        // The number of tables is at byte 4 of the face's directory, and the 16-byte records
        // follow its 12-byte header; the third record is thus at face + 44.
        var count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(face + 4));
        for (var i = 0; i < count; i++)
        {
            var record = face + 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(bytes, record, 4) == tag)
            {
                return record;
            }
        }

        throw new InvalidOperationException($"no {tag} table");
    }
}
