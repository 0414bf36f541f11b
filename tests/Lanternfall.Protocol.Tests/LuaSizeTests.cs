/*
 * Checks that emitted Lua grows with the protocol text and not with the expanded size of nested
 * structs, and that a file exceeding LuaJIT's 65536 constants per function is rejected while
 * compiling. One test sends a deeply nested message and reads it back, one goes over the limit
 * through both the parser and the command, and one stays just below it and loads the result.
 * Generated code adds to an existing protocol table, so each LuaJit state is prepared before that
 * code runs.
 */
using System.Text;
using Protocol;

namespace Lanternfall.Protocol.Tests;

/// <summary>How big the Lua of a protocol file gets, and files whose Lua LuaJIT would refuse to load.</summary>
public sealed class LuaSizeTests
{
    // Each level holds the one before it twice: written out at every use, level n would be 2^n times level 0.
    private static string Doubling(int levels)
    {
        var sb = new StringBuilder("struct S0 { int a; bytes b; }\n");
        for (var n = 1; n <= levels; n++)
        {
            // For n = 1 this appends "struct S1 { S0 left; S0[] right; short k; }", so the text
            // gains one line per level while the expanded size doubles.
            sb.Append("struct S").Append(n).Append(" { S").Append(n - 1).Append(" left; S").Append(n - 1).Append("[] right; short k; }\n");
        }

        return sb.Append("message request response Top 1 { S").Append(levels).Append(" top; }\n").ToString();
    }

    [Fact]
    public void StructsThatUseTheOneBeforeTwiceGiveLuaInProportionToTheFileAndComeBackAsSent()
    {
        var text = Doubling(30);
        var lua = ProtocolFolder.ParseText(text).toLua();
        // At 30 levels, full expansion would mean 2^30 copies of S0, over a billion; a fixed
        // multiple of the input length only holds if each struct's code is emitted once and
        // called.
        Assert.InRange(lua.Length, 1, 16 * text.Length);

        using var jit = new LuaJit();
        jit.Run(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lua", "StandInByteBuffer.lua")), "=StandInByteBuffer.lua");
        jit.Run(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lua", "Harness.lua")), "=Harness.lua");
        jit.Run(lua, "=t.lua");
        // Walks down the left chain from S30 to S0, giving each level its own k and one element in
        // right. S0 has no k, hence the n > 1 test. The script returns the difference if there is
        // one, otherwise "same" and the byte count.
        var result = jit.Run("""
            local m = protocol.Top()
            local s = m.top
            for n = 30, 1, -1 do
              s.k = n
              s.right = { protocol["S" .. (n - 1)]() }
              if n > 1 then s.right[1].k = -n end
              s = s.left
            end
            s.a = 7; s.b = { 1, 2 }
            m:send()
            local r = protocol.Top()
            r:read(ByteBuffer.New(sent[1]:ToBytes()))
            return difference(m, r) or ("same " .. #sent[1]:ToBytes())
            """);
        Assert.StartsWith("same ", result);
    }

    public static TheoryData<string, string, string> TooBig => new()
    {
        {
            "one message with too many fields for its read function",
            "// a big one\nmessage response Big 7 {\n" + string.Concat(Enumerable.Range(0, 70_000).Select(i => $"int f{i};\n")) + "}\n",
            "big.prot =>(2,8) \nthe Lua of message Big (its read function) would hold 70,001 constants in one function, more than the 65536 LuaJIT loads; split it into smaller ones"
        },
        {
            "one struct with too many fields for its writer",
            "struct Wide {\n" + string.Concat(Enumerable.Range(0, 66_000).Select(i => $"int f{i};\n")) + "}\nmessage request Small 7 { Wide w; }\n",
            "big.prot =>(1,7) \nthe Lua of struct Wide (its writer) would hold 66,001 constants in one function, more than the 65536 LuaJIT loads; split it into smaller ones"
        },
        {
            "too many messages for the file's main function",
            string.Concat(Enumerable.Range(0, 22_000).Select(i => $"message response M{i} {i} {{ int x; }}\n")),
            "big.prot =>(21845,8) \nthe Lua of this file would hold more than 65536 constants in its main function from this declaration on (each struct and message adds some), more than LuaJIT loads; split the file"
        },
    };

    [Theory]
    [MemberData(nameof(TooBig))]
    public void AFileWhoseLuaLuaJitWouldRefuseFailsNamingTheDeclarationAndWritesNothing(string what, string text, string message)
    {
        Assert.NotEmpty(what);
        using var folder = new ProtocolFolder(("big.prot", text));
        var e = Assert.Throws<ProtocolFileException>(() => folder.Parse("big").toLua());
        Assert.Equal(message, e.Message.TrimEnd('\n'));

        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var outDir = Path.Combine(folder.Path, "out");
        // The command must report the same failure as the parser: exit code 1, with the error
        // output starting with that message.
        var code = Lanternfall.Tools.Protoc.ProtocCommand.Run(["--out", outDir, "--quiet", Path.Combine(folder.Path, "big.prot")], output, error);
        Assert.Equal(1, code);
        Assert.StartsWith(message, error.ToString(), StringComparison.Ordinal);
        // GetFiles throws if the directory is missing, so a directory that was not created counts
        // as empty.
        Assert.Empty(Directory.Exists(outDir) ? Directory.GetFiles(outDir) : []);
    }

    [Theory]
    [InlineData("message response Big 7 {\n", 65_000, "}\n")]
    [InlineData("", 21_800, "")]
    public void FilesJustInsideTheLimitsCompileAndLuaJitLoadsThem(string head, int count, string tail)
    {
        // A non-empty head selects one message with count fields, which tests the limit of a
        // single function; an empty head selects count small messages, which tests the file's main
        // function.
        var body = head.Length > 0
            ? string.Concat(Enumerable.Range(0, count).Select(i => $"int f{i};\n"))
            : string.Concat(Enumerable.Range(0, count).Select(i => $"message response M{i} {i} {{ int x; }}\n"));
        var lua = ProtocolFolder.ParseText(head + body + tail).toLua();
        using var jit = new LuaJit();
        // Loading only defines functions and fills reflections, so a bare table is enough without
        // the buffer and harness scripts.
        jit.Run("protocol = { reflections = {} }");
        jit.Run(lua, "=t.lua");
        // M21799 is the last of the 21,800 messages, so finding it shows that the chunk ran to its
        // end. If neither name exists, Run returns null and the assertion fails.
        Assert.Equal("loaded", jit.Run("return protocol.Big and 'loaded' or (protocol.M21799 and 'loaded')"));
    }
}
