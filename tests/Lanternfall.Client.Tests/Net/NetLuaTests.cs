/*
 * Drives the ByteBuffer and CNetworkManager bindings through small Lua chunks and checks what
 * comes back in C#. Each test case gets its own LuaState, with both bindings registered before it
 * starts, and runs one chunk through DoString, whose results arrive as an array of converted
 * values. Numbers come back as doubles, Lua strings as C# strings, and bound objects as the C#
 * instances themselves. Error cases wrap the call in pcall, so the failure text returns as an
 * ordinary result instead of ending the chunk.
 */
using Lanternfall.Client.Net;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Net;

/// <summary>ByteBuffer and CNetworkManager as Lua scripts see them.</summary>
public sealed class NetLuaTests : IDisposable
{
    /// <summary>
    /// Prepended to chunks that need to return raw bytes, so that they come back as readable hex
    /// text. The extra parentheses around gsub drop its second result, the match count, which would
    /// otherwise shift the returned values.
    /// </summary>
    private const string Hex = "local function hex(s) return (s:gsub('.', function(c) return string.format('%02X', c:byte()) end)) end ";

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so globals or buffers left by one
    /// chunk cannot reach another.
    /// </summary>
    private readonly LuaState state;

    public NetLuaTests()
    {
        state = LuaState.Create();
        ByteBufferBinding.Register(state.Registrar);
        CNetworkManagerBinding.Register(state.Registrar);
        state.Start();
    }

    public void Dispose() => state.Dispose();

    /// <summary>
    /// Integers drop their fraction towards zero and then keep only their low bytes: 300 becomes
    /// 2C, 70000 becomes 1170 (70000 - 65536 = 4464), and -7.9 becomes -7. WriteString has a
    /// two-byte length and WriteBytes a four-byte one, while WriteUTF stores the byte count plus
    /// one, so nil (80) stays distinct from the empty string (81).
    /// </summary>
    [Theory]
    [InlineData("b:WriteByte(300) b:WriteByte(-1) b:WriteByte(7.9)", "2CFF07")]
    [InlineData("b:WriteShort(1001) b:WriteShort(70000) b:WriteShort(-2.5)", "03E91170FFFE")]
    [InlineData("b:WriteInt(7) b:WriteInt(-7.9)", "00000007FFFFFFF9")]
    [InlineData("b:WriteLong(-2) b:WriteLong(9007199254740993LL)", "FFFFFFFFFFFFFFFE0020000000000001")]
    [InlineData("b:WriteFloat(1.5) b:WriteDouble(1.5)", "3FC000003FF8000000000000")]
    [InlineData("b:WriteBoolean(true) b:WriteBoolean(false)", "0100")]
    [InlineData("b:WriteString('hi')", "02006869")]
    [InlineData("b:WriteString('\\255\\0')", "0200FF00")]
    [InlineData("b:WriteUTF('hi') b:WriteUTF(nil) b:WriteUTF('')", "8368698081")]
    [InlineData("b:WriteBytes('\\1\\2\\3') b:WriteBuffer('\\4') b:WriteBytesWithoutLen('\\5\\6')", "030000000102030100000004" + "0506")]
    [InlineData("assert(b:WriteLength(300) == 2) assert(b:WriteLength(0) == 1)", "412C80")]
    public void WritesConvertLuaValuesAsDocumented(string code, string hex)
    {
        var result = state.DoString("local b = ByteBuffer.New() " + code + " return b");
        var buffer = Assert.IsType<ByteBuffer>(result[0]);
        Assert.Equal(hex, Convert.ToHexString(buffer.ToBytes()));
    }

    /// <summary>
    /// The methods are called with a dot, so the first argument stands where self would be. A bound
    /// object of another class is reported by its class name, a foreign userdata only as userdata,
    /// and nil gets an index error instead of the bad argument text.
    /// </summary>
    [Theory]
    [InlineData("ByteBuffer.ReadInt(5)", "bad argument #1 to 'ByteBuffer.ReadInt' (ByteBuffer expected, got number)")]
    [InlineData("ByteBuffer.WriteInt(5, 1)", "bad argument #1 to 'ByteBuffer.WriteInt' (ByteBuffer expected, got number)")]
    [InlineData("ByteBuffer.ReadString({})", "bad argument #1 to 'ByteBuffer.ReadString' (ByteBuffer expected, got table)")]
    [InlineData("ByteBuffer.ReadInt(io.stdout)", "bad argument #1 to 'ByteBuffer.ReadInt' (ByteBuffer expected, got userdata)")]
    [InlineData("ByteBuffer.ReadInt(CNetworkManager.New())", "bad argument #1 to 'ByteBuffer.ReadInt' (ByteBuffer expected, got CNetworkManager)")]
    [InlineData("ByteBuffer.ReadInt(nil)", "attempt to index ReadInt on a nil value")]
    public void AMethodCalledOnSomethingElseNamesTheClassItExpects(string code, string error)
    {
        var r = state.DoString("local ok, e = pcall(function() " + code + " end) return e");
        Assert.Equal("chunk:1: " + error, r[0]);
    }

    [Fact]
    public void ReadsGiveLuaValuesBack()
    {
        // The first ToBytes gives a byte array object and the second turns it into a Lua string,
        // which New takes as the content to read. The final 40 is the full length, unaffected by
        // the reads: 26 bytes of numbers, 1 for the boolean, 1 for the byte, 7 and 1 for the two
        // texts, and 4 for the length code of 20000.
        var r = state.DoString(Hex + """
            local w = ByteBuffer.New()
            w:WriteShort(-2) w:WriteInt(123456) w:WriteLong(-5) w:WriteFloat(1.5) w:WriteDouble(0.25)
            w:WriteBoolean(true) w:WriteByte(200) w:WriteUTF('灯火') w:WriteUTF(nil) w:WriteLength(20000)
            local b = ByteBuffer.New(w:ToBytes():ToBytes())
            local out = {
              b:ReadShort(), b:ReadInt(), b:ReadLong(), b:ReadFloat(), b:ReadDouble(), b:ReadBoolean(),
              b:ReadByte(), b:ReadUTF(), tostring(b:ReadUTF()), b:ReadLength(), b:GetStreamLen(),
            }
            return table.concat({tostring(out[1]), out[2], tostring(out[3]), out[4], out[5], tostring(out[6]),
              out[7], out[8], out[9], out[10], out[11]}, ',')
            """);
        Assert.Equal("-2,123456,-5,1.5,0.25,true,200,灯火,nil,20000,40", r[0]);
    }

    [Fact]
    public void StringsAndByteBlocksReadWithBigEndianPrefixes()
    {
        // The blocks take 4, 7, 6 and 3 bytes, which gives the 20 at the end even though
        // everything has been read. ReadBytes returns an array indexed from zero, ReadBuffer a Lua
        // string. The last string holds the byte FF, which is not valid UTF-8 and must still come
        // back unchanged.
        var r = state.DoString(Hex + """
            local b = ByteBuffer.New('\0\2hi' .. '\0\0\0\3\1\2\3' .. '\0\0\0\2\255\0' .. '\0\1\255')
            local s = b:ReadString()
            local bytes = b:ReadBytes()
            local raw = b:ReadBuffer()
            local invalid = b:ReadString()
            return s, bytes.Length, bytes[0], bytes[2], hex(raw), hex(invalid), #b:ToBytes()
            """);
        Assert.Equal(["hi", 3.0, 1.0, 3.0, "FF00", "FF", 20.0], r);
    }

    [Fact]
    public void LongValuesBeyondDoublesCrossExactly()
    {
        // The value is 2^53 + 1, which a double would round to 9007199254740992, so it has to
        // travel as a 64-bit integer both ways.
        var r = state.DoString("""
            local w = ByteBuffer.New() w:WriteLong(9007199254740993LL)
            local b = ByteBuffer.New(w:ToBytes():ToBytes())
            return tostring(b:ReadLong())
            """);
        Assert.Equal("9007199254740993LL", r[0]);
    }

    /// <summary>
    /// Length codes cover 0 to 536870911 (2^29 - 1), so -1 and 2^29 are both refused. ReadUTF reads
    /// its length through the same code, hence the ReadLength text in its error.
    /// </summary>
    [Theory]
    [InlineData("ByteBuffer.New('a', 'b')", "invalid arguments to ctor method: ByteBuffer.New")]
    [InlineData("ByteBuffer.New():WriteLength(-1)", " WriteLength, invalid len:-1")]
    [InlineData("ByteBuffer.New():WriteLength(536870912)", " WriteLength, invalid len:536870912")]
    [InlineData("ByteBuffer.New('\\31'):ReadLength()", " ReadLength, invalid number:31")]
    [InlineData("ByteBuffer.New('\\5'):ReadUTF()", " ReadLength, invalid number:5")]
    [InlineData("ByteBuffer.New('\\1'):ReadInt()", "Unable to read beyond the end of the stream.")]
    [InlineData("local b = ByteBuffer.New() b:Close() b:WriteInt(1)", "The byte buffer is closed.")]
    [InlineData("ByteBuffer.New('x'):WriteInt(1)", "The byte buffer is in read mode; it cannot be written.")]
    [InlineData("CNetworkManager.New(1)", "invalid arguments to ctor method: CNetworkManager.New")]
    [InlineData("CNetworkManager.New():SendConect('127.0.0.1', 1)", "CNetworkManager.Init has not been called: there is no socket client yet.")]
    public void FailuresBecomeLuaErrorsWithTheirTexts(string code, string text)
    {
        var r = state.DoString("local ok, e = pcall(function() " + code + " end) return ok, e");
        Assert.Equal(false, r[0]);
        // Only the end is compared, because Lua may put the chunk position in front of the text.
        Assert.EndsWith(text, Assert.IsType<string>(r[1]));
    }

    [Fact]
    public void TheWorkedExampleReadsBackInLua()
    {
        var r = state.DoString(Hex + """
            local buffer = ByteBuffer.New()
            buffer:WriteShort(1001) buffer:WriteInt(7) buffer:WriteUTF('hi') buffer:WriteBoolean(true)
            local bytes = buffer:ToBytes():ToBytes()
            local back = ByteBuffer.New(bytes)
            return hex(bytes), buffer:GetStreamLen(), back:ReadShort(), back:ReadInt(), back:ReadUTF(), back:ReadBoolean(),
              buffer:StringBytesLen('灯火'), ByteBuffer.New(nil):GetStreamLen()
            """);
        // The ten bytes are 03E9 for the short, 00000007 for the int, 83 6869 for the text (2
        // bytes plus one) and 01 for the boolean. New(nil) gives an empty buffer rather than a
        // constructor error.
        Assert.Equal(["03E900000007836869" + "01", 10.0, 1001.0, 7.0, "hi", true, 6.0, 0.0], r);
    }

    [Fact]
    public void NetworkManagerQueuesEventsFromLuaOnItsOwnInstance()
    {
        // A fractional event id and a nil buffer are both accepted. New makes a separate manager,
        // so its events do not land in the queue of the shared Inst, which keeps the same identity
        // each time it is read.
        var r = state.DoString("""
            local m = CNetworkManager.New()
            m:AddEvent(7.9, ByteBuffer.New())
            m:AddEvent(105, nil)
            return m, CNetworkManager.Inst == CNetworkManager.Inst, rawequal(m, CNetworkManager.Inst), tostring(m)
            """);
        Assert.IsType<CNetworkManager>(r[0]);
        Assert.NotSame(CNetworkManager.Inst, r[0]);
        Assert.Equal([true, false, "CNetworkManager"], r[1..]);
    }
}
