using System.Buffers.Binary;

namespace Lanternfall.App.Tests.Text;

/// <summary>
/// A copy of the real WenQuanYi collection with one kind of damage done to it: cut short, or with an offset or a
/// count in one of the tables the rasterizer reads changed to point past what is there.
/// </summary>
public sealed class DamagedFont
{
    public const string SourcePath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    private readonly Dictionary<string, (int Record, int Offset, int Length)> tables = [];

    private DamagedFont()
    {
        Bytes = File.ReadAllBytes(SourcePath);
        Face = (int)U32(12);
        for (var i = 0; i < U16(Face + 4); i++)
        {
            var record = Face + 12 + (16 * i);
            var tag = System.Text.Encoding.ASCII.GetString(Bytes, record, 4);
            tables[tag] = (record, (int)U32(record + 8), (int)U32(record + 12));
        }
    }

    public byte[] Bytes { get; private set; }

    /// <summary>Where the first face's table directory starts (the collection's first offset).</summary>
    public int Face { get; }

    /// <summary>The kinds of damage, by name.</summary>
    public static IReadOnlyDictionary<string, Action<DamagedFont>> Kinds { get; } = new Dictionary<string, Action<DamagedFont>>
    {
        ["cut after the table directory"] = f => f.Truncate(f.Face + 12 + (16 * f.tables.Count) + 64),
        ["cut in the middle of the outlines"] = f => f.Truncate(f.Table("glyf").Offset + (f.Table("glyf").Length / 2)),
        ["collection's first face past the end"] = f => f.SetU32(12, (uint)f.Bytes.Length + 16),
        ["glyph table offset past the end"] = f => f.SetU32(f.Table("glyf").Record + 8, (uint)f.Bytes.Length + 4096),
        ["glyph location table longer than the file"] = f => f.SetU32(f.Table("loca").Record + 12, 0x7FFF0000),
        ["character map record past the end"] = f => f.SetU32(f.Table("cmap").Offset + 4 + 4, 0x7FFFFFF0),
        ["glyph count beyond the location table"] = f => f.SetU16(f.Table("maxp").Offset + 4, 0xFFFF),
        ["metrics count beyond the metrics table"] = f => f.SetU16(f.Table("hhea").Offset + 34, 0xFFFF),
        ["glyph location out of order"] = f => f.SetU32(f.Table("loca").Offset + (4 * 100), 0x7FFFFFF0),
        ["zero units per em"] = f => f.SetU16(f.Table("head").Offset + 18, 0),
        ["every outline with more contours than bytes"] = f => f.EachGlyph(g => f.SetU16(g, 0x7FFF)),
        ["every glyph made of itself"] = f => f.EachGlyph((g, index) =>
        {
            f.SetU16(g, 0xFFFF);
            f.SetU16(g + 10, 0x0002);
            f.SetU16(g + 12, (ushort)index);
        }),
    };

    /// <summary>Damage that is found when a glyph is drawn rather than when the font is opened.</summary>
    public static bool IsGlyphDamage(string kind) => kind.StartsWith("every ", StringComparison.Ordinal);

    public static string Write(string kind, string folder)
    {
        var font = new DamagedFont();
        Kinds[kind](font);
        var path = Path.Combine(folder, "damaged.ttc");
        File.WriteAllBytes(path, font.Bytes);
        return path;
    }

    private (int Record, int Offset, int Length) Table(string tag) => tables[tag];

    private void Truncate(int length) => Bytes = Bytes[..length];

    private void EachGlyph(Action<int> damage) => EachGlyph((g, _) => damage(g));

    /// <summary>Each glyph with an outline of at least 16 bytes, by its place in the file and its index.</summary>
    private void EachGlyph(Action<int, int> damage)
    {
        var longOffsets = U16(Table("head").Offset + 50) == 1;
        var count = U16(Table("maxp").Offset + 4);
        var loca = Table("loca").Offset;
        var glyf = Table("glyf").Offset;
        for (var i = 0; i < count; i++)
        {
            var start = longOffsets ? U32(loca + (4 * i)) : U16(loca + (2 * i)) * 2u;
            var end = longOffsets ? U32(loca + (4 * i) + 4) : U16(loca + (2 * i) + 2) * 2u;
            if (end - start >= 16)
            {
                damage(glyf + (int)start, i);
            }
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Bytes.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Bytes.AsSpan(at));

    private void SetU16(int at, ushort v) => BinaryPrimitives.WriteUInt16BigEndian(Bytes.AsSpan(at), v);

    private void SetU32(int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(Bytes.AsSpan(at), v);
}
