/*
 * Draws one row of text per font in a real window, saves a screenshot and counts bright pixels in
 * each row's band. FirstFace supplies the single-face .otf by cutting it out of the Noto
 * collection. The fonts are read from fixed system paths, so they must be installed.
 */
using System.Buffers.Binary;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>Texts drawn in a window with fonts of CFF outlines: Noto CJK's collection, an .otf made of its first face, and FreeSerif.</summary>
public sealed class CffFontWindowTests : DesktopFixture
{
    private const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string FreeSerif = "/usr/share/fonts/opentype/freefont/FreeSerif.otf";

    [Fact]
    public void LatinAndChineseAreDrawnFromCffFaces()
    {
        var otf = FileInData("NotoSansCJK-first-face.otf");
        File.WriteAllBytes(otf, FirstFace(File.ReadAllBytes(NotoCjk)));
        var rows = new (string Font, string Text)[]
        {
            (NotoCjk, "Lantern 灯火中文"),
            (otf, "OpenType 灯火中文"),
            (FreeSerif, "FreeSerif Ωж"),
        };

        var canvas = UI.Canvas().Placement;
        for (var i = 0; i < rows.Length; i++)
        {
            var text = UI.Add<Text>(canvas, "Row" + i, 10, 20 + (120 * i), 680, 100);
            text.Font = Font.FromFile(rows[i].Font);
            text.FontSize = 48;
            text.Color = Color.White;
            text.Value = rows[i].Text;
        }

        var shot = FileInData("cff.png");
        new DesktopHost(Fast(3, shot)).Run();
        Assert.DoesNotContain(Logged, l => l.Type == LogType.Error);

        // Each row is inked, across most of its width (the Chinese half included).
        var image = ReadPng(shot);
        for (var i = 0; i < rows.Length; i++)
        {
            // Layout units are scaled to the screenshot's height out of 1280. Row 1 covers 140 to
            // 240 in layout, which is 70 to 120 in an image 640 pixels high.
            var top = image.Height * (20 + (120 * i)) / 1280;
            var bottom = image.Height * (120 + (120 * i)) / 1280;
            // These starting values make the span negative when nothing is inked, so an empty row
            // cannot pass the width check.
            int left = image.Width, right = 0, inked = 0;
            for (var y = top; y < bottom; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    if (PixelAt(image, x, y).R > 160)
                    {
                        inked++;
                        left = Math.Min(left, x);
                        right = Math.Max(right, x);
                    }
                }
            }

            Assert.True(inked > 150, $"row {i} ({rows[i].Text}) drew {inked} bright pixels");
            Assert.True(right - left > image.Width / 3, $"row {i} ({rows[i].Text}) spans only {left}..{right}");
        }
    }

    /// <summary>The first face of a collection as a font file of its own, its tables copied and their offsets moved.</summary>
    private static byte[] FirstFace(byte[] collection)
    {
        // A collection header holds its first face's offset at byte 12, after the tag, version and
        // face count.
        var face = (int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(12));
        var count = BinaryPrimitives.ReadUInt16BigEndian(collection.AsSpan(face + 4));
        // The face header is 12 bytes plus a 16-byte record per table: 10 tables give 172 bytes.
        var header = 12 + (16 * count);
        var output = new MemoryStream();
        output.Write(collection, face, header);
        // This is the stream's own buffer, so patches to it land in the output. They must be done
        // before the tables are written, because growth moves the stream to a new buffer.
        var records = output.GetBuffer();
        var place = header;
        var tables = new List<(int Offset, int Length)>();
        for (var i = 0; i < count; i++)
        {
            var record = face + 12 + (16 * i);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(record + 12));
            tables.Add((offset, length));
            BinaryPrimitives.WriteUInt32BigEndian(records.AsSpan(12 + (16 * i) + 8), (uint)place);
            // Tables start on 4-byte boundaries: a length of 10 advances the place by 12. The
            // padding written below must follow the same rounding or the offsets would be wrong.
            place += (length + 3) & ~3;
        }

        foreach (var (offset, length) in tables)
        {
            output.Write(collection, offset, length);
            output.Write(new byte[((length + 3) & ~3) - length]);
        }

        return output.ToArray();
    }
}
