/*
 * Keeps the protocol page and ByteBuffer in step: the tests look for the example's table rows in
 * the page text and run the same bytes through the buffer. A change to either side alone fails
 * here. The last test goes through Lua to check the page's rule on bool fields.
 */
using Lanternfall.Client.Boot;
using Lanternfall.Client.Net;
using Lanternfall.Lua;
using Lanternfall.TestSupport;

namespace Lanternfall.Client.Tests.Net;

/// <summary>The worked example of docs/protocol.md is what the byte buffer writes and reads.</summary>
public sealed class ProtocolPageTests
{
    private static string Page => File.ReadAllText(Path.Combine(AppProcess.RepositoryRoot, "docs/protocol.md"));

    [Fact]
    public void TheLoginRequestIsWrittenAsThePageShows()
    {
        var body = new ByteBuffer();
        body.WriteShort(1001);
        body.WriteString("lan");
        var frame = new ByteBuffer();
        // The body is 2 + 2 + 3 = 7 bytes, and 0x80 + 7 gives 87.
        frame.WriteLength(body.ToBytes().Length);
        Assert.Equal("87", Hex(frame.ToBytes()));
        // WriteShort puts the high byte first, but WriteString writes its length low byte first:
        // 03 00 for three bytes.
        Assert.Equal("03 E9 03 00 6C 61 6E", Hex(body.ToBytes()));
        foreach (var row in new[] { "| `87` |", "| `03 E9` |", "| `03 00` |", "| `6C 61 6E` |" })
        {
            Assert.Contains(row, Page, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheLoginResultIsReadAsThePageShows()
    {
        // One row has inner backticks because the page shows the length and the text as two code
        // spans in one cell; they are stripped before decoding. Here string lengths have the high
        // byte first, as ReadString expects.
        string[] rows = ["03 EA", "00 00 00 00", "00 00 00 00 00 00 00 07", "00 06", "E7 81 AF E7 81 AB", "00 02` `6F 6B", "00 00 01 8B CF E5 68 00", "00 00 00 78"];
        foreach (var row in rows)
        {
            Assert.Contains("| `" + row + "` |", Page, StringComparison.Ordinal);
        }

        var bytes = Convert.FromHexString(string.Concat(rows).Replace(" ", "", StringComparison.Ordinal).Replace("`", "", StringComparison.Ordinal));
        Assert.Contains("| `A6` |", Page, StringComparison.Ordinal);
        // A6 hex less 80 hex is 38, the sum of the fields: 2 + 4 + 8 + 2 + 6 + 4 + 8 + 4.
        Assert.Equal(0xA6 - 0x80, bytes.Length);
        var r = new ByteBuffer(bytes);
        Assert.Equal((1002, 0, 7L, "灯火", "ok", 1700000000000L, 120), ((int)r.ReadShort(), r.ReadInt(), r.ReadLong(), r.ReadString(), r.ReadString(), r.ReadLong(), r.ReadInt()));
    }

    [Fact]
    public void ABoolFieldAtItsDefaultCannotBeWrittenAsAByte()
    {
        Lanternfall.Engine.EngineLoop.Prepare();
        // The page tells teams to give bool fields 0 or 1 before send: the compiled writer calls WriteByte.
        using var state = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(state);
        state.Start();
        // pcall turns the rejected false into a result, so the script goes on to show that the
        // number 1 is written as one byte.
        var r = state.DoString("local ok, e = pcall(function() ByteBuffer.New():WriteByte(false) end) local b = ByteBuffer.New() b:WriteByte(1) return ok, e, b:GetStreamLen()");
        Assert.Equal(false, r[0]);
        Assert.Contains("boolean", Assert.IsType<string>(r[1]), StringComparison.Ordinal);
        Assert.Equal(1.0, Convert.ToDouble(r[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static string Hex(byte[] b) => string.Join(" ", b.Select(x => x.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
}
