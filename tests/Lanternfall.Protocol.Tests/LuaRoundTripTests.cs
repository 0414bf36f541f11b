using Protocol;

namespace Lanternfall.Protocol.Tests;

/// <summary>
/// Runs the generated Lua in LuaJIT against a pure-Lua byte buffer that puts the game's bytes on the wire,
/// and checks what <c>send</c> hands to the network manager and what <c>read</c> makes of it.
/// </summary>
public sealed class LuaRoundTripTests : IDisposable
{
    private const string Everything = """
        struct Point { int x; int y = -1; }
        struct Cell { Point at; bytes marks; bool open; string note; }
        message request response Everything 3001 {
            bool flag; byte small; short medium; int n; long big; float f; double d;
            string empty; string wide; bytes raw; Point p; Cell[] cells;
            int[] nums; string[] names; bool[] bits; Point[] path;
        }
        """;

    // A string's length goes out low byte first and comes back high byte first (that is the server's wire
    // format), so a loop-back only returns texts whose two length bytes are equal: 0 and 257 bytes here.
    private const string Fill = """
        local wide = string.rep("字", 85) .. "ab"
        assert(#wide == 257)
        local m = protocol.Everything()
        m.flag = true; m.small = 200; m.medium = -12345; m.n = -2147483648; m.big = -1234567890123
        m.f = 1.5; m.d = math.pi; m.empty = ""; m.wide = wide; m.raw = { 0, 1, 127, 128, 255 }
        m.p = { x = 3, y = -4 }
        m.cells = {
            { at = { x = 1, y = 2 }, marks = { 9 }, open = true, note = wide },
            { at = protocol.Point(), marks = {}, open = false, note = "" },
        }
        m.nums = { 1, -1, 2147483647 }; m.names = { "", wide }; m.bits = { true, false, true }
        """;

    private readonly LuaJit lua = new();
    private readonly ProtocolFolder folder = new();

    public LuaRoundTripTests()
    {
        lua.Run(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lua", "StandInByteBuffer.lua")), "=StandInByteBuffer.lua");
        lua.Run(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lua", "Harness.lua")), "=Harness.lua");
    }

    public void Dispose()
    {
        lua.Dispose();
        folder.Dispose();
    }

    private void Load(string name, string text)
    {
        folder.Write(name + ".prot", text);
        var code = folder.Parse(name).toLua();
        lua.Run(code, "=" + name + ".lua");
    }

    [Fact]
    public void BuyIsSentAsTheFieldsInOrder()
    {
        Load("common", Samples.Common);
        Load("shop", Samples.Shop);
        var bytes = lua.Run("""
            local m = protocol.Buy()
            assert(m.id == 2001 and m.shop == "main" and m.gift == false)
            m.goods = { protocol.Goods(), protocol.Goods() }
            m.goods[1].item.id = 7; m.goods[1].tags = { 3 }
            m.goods[2].item = { id = 8, count = 2 }
            m.sign = { 1, 2, 255 }
            m.gift = true
            m:send()
            assert(#sent == 1)
            return hex(sent[1]:ToBytes())
            """);
        Assert.Equal(
            "04 00 6D 61 69 6E " + // shop: WriteString, length low byte first
            "00 00 00 02 " + // two goods
            "00 00 00 07 00 01 00 00 00 01 00 00 00 03 " + // item 7, count 1 (its default), tags {3}
            "00 00 00 08 00 02 00 00 00 00 " + // item 8, count 2, no tags
            "00 00 00 03 01 02 FF " + // sign
            "01", // gift
            bytes);
        Assert.Equal("Buy", lua.Run("return protocol.reflections['2001']"));
    }

    [Fact]
    public void AFieldNamedByTheEmptyStringLoadsAndComesBackAsSent()
    {
        // Found by fuzzing (fuzz/corpus/protocol): the field was written as "msg. = ...", which Lua refuses to load.
        Load("empty", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fuzz", "empty-field-name.prot")));
        var result = lua.Run("""
            local m = protocol.M()
            assert(m[""] == 0 and m.s[""] == 0 and m.n == 3)
            m[""] = 7; m.s[""] = 5
            m:send()
            local r = protocol.M()
            r:read(ByteBuffer.New(sent[1]:ToBytes()))
            return r[""] .. " " .. r.s[""] .. " " .. r.n
            """);
        Assert.Equal("7 5 3", result);
    }

    [Fact]
    public void AFreshMessageWithItsBooleanDefaultIsSendable()
    {
        Load("common", Samples.Common);
        Load("shop", Samples.Shop);
        Assert.Equal("04 00 6D 61 69 6E 00 00 00 00 00 00 00 00 00", lua.Run("protocol.Buy():send() return hex(sent[1]:ToBytes())"));
    }

    [Fact]
    public void EveryFieldTypeComesBackAsSent()
    {
        Load("everything", Everything);
        var result = lua.Run(Fill + """
            m:send()
            local r = protocol.Everything()
            r:read(ByteBuffer.New(sent[1]:ToBytes()))
            assert(type(r.flag) == "boolean" and type(r.cells[2].open) == "boolean" and type(r.bits[2]) == "boolean")
            return difference(m, r) or "same"
            """);
        Assert.Equal("same", result);
    }

    [Fact]
    public void AMessageAtItsDefaultsComesBackAtItsDefaults()
    {
        Load("everything", Everything);
        var result = lua.Run("""
            local m = protocol.Everything()
            m:send()
            local r = protocol.Everything()
            r:read(ByteBuffer.New(sent[1]:ToBytes()))
            assert(r.flag == false and r.p.y == -1)
            return difference(m, r) or "same"
            """);
        Assert.Equal("same", result);
    }

    [Fact]
    public void TheByteCallsForBoolFieldsWouldFailOnTheBooleanDefault()
    {
        // Why bool fields use the boolean calls: with the byte call, a fresh message cannot be sent.
        folder.Write("b.prot", "message request response B 1 { bool on; }");
        var code = folder.Parse("b").toLua();
        Assert.Contains("buffer:WriteBoolean(self.on)", code);
        lua.Run(code.Replace("WriteBoolean", "WriteByte", StringComparison.Ordinal));
        var e = Assert.Throws<LuaException>(() => lua.Run("protocol.B():send()"));
        Assert.Contains("WriteByte takes a number, got boolean", e.Message);
    }

    [Fact]
    public void NamesThatAreNotLuaNamesAndTextsThatNeedEscapesLoadAndComeBack()
    {
        // Keywords and other names that cannot follow a dot, and string defaults holding quotes, backslashes,
        // line breaks and control characters: the Lua must load, and every name and text must read back as written.
        Load("odd", "struct for { int end; string \"x y\" = \"a\\b\"; }\n" +
            "message request response end 9 {\n" +
            "\tfor nil; for[] \"and\"; int[] \"1st\";\n" +
            "\tstring s = \"q\"; string t = \"it's \\ \n\r\t\u0001 字 \\n\";\n" +
            "\tbytes \"do\";\n" +
            "}\n" +
            "message \"a'b\" x { }\n");
        var result = lua.Run("""
            local m = protocol["end"]()
            assert(m.id == 9 and m["nil"]["end"] == 0 and m["nil"]["x y"] == "a\\b")
            assert(m.t == "it's \\ \n\r\t\1 字 \\n", m.t)
            -- The stand-in buffer returns only texts of 0 or 257 bytes, so the texts travel empty.
            m.s = ""; m.t = ""; m["nil"]["x y"] = ""
            m["nil"]["end"] = 5
            m["and"] = { protocol["for"](), protocol["for"]() }
            m["and"][1]["x y"] = ""; m["and"][2]["x y"] = ""; m["and"][2]["end"] = -3
            m["1st"] = { 1, 2 }
            m["do"] = { 7 }
            m:send()
            local r = protocol["end"]()
            r:read(ByteBuffer.New(sent[1]:ToBytes()))
            assert(protocol.reflections["x"] == "a'b" and protocol.reflections["9"] == "end")
            return difference(m, r) or "same"
            """);
        Assert.Equal("same", result);
    }

    [Fact]
    public void ReadingFailsWhenTheBufferEndsEarly()
    {
        Load("everything", Everything);
        var e = Assert.Throws<LuaException>(() => lua.Run("protocol.Everything():read(ByteBuffer.New('\\1\\0'))"));
        Assert.Contains("end of data", e.Message);
    }
}
