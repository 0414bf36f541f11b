using System.Globalization;
using System.Text;
using Protocol;

namespace Lanternfall.Protocol.Tests;

/// <summary>
/// The Lua the compiler makes now against the Lua it made before each struct got a reader and writer of its
/// own (kept in Present/, made from the .prot files beside it): run side by side in two LuaJIT states, both
/// must put the same bytes on the wire for the same messages, and read the same bytes (valid or not) into the
/// same tables.
/// </summary>
public sealed class PresentOutputTests
{
    private static readonly string Present = Path.Combine(AppContext.BaseDirectory, "Present") + Path.DirectorySeparatorChar;

    public static TheoryData<string> Files => new() { "shop", "everything", "nested", "oddnames" };

    [Theory]
    [MemberData(nameof(Files))]
    public void SendAndReadBehaveAsThePresentOutputDoes(string file)
    {
        var dependencies = new List<string>();
        var parser = new ProtocolParser();
        parser.parse(dependencies, Present, file, true);
        using var before = State();
        using var after = State();
        foreach (var name in dependencies)
        {
            before.Run(File.ReadAllText(Present + name + ".lua"), "=present/" + name + ".lua");
            var now = new ProtocolParser();
            now.parse(new List<string>(), Present, name, true);
            after.Run(now.toLua(), "=" + name + ".lua");
        }

        var random = new Random(26);
        var checkedSends = 0;
        foreach (var msg in parser.msgs)
        {
            for (var round = 0; round < 12; round++)
            {
                var script = new StringBuilder("sent = {}\nlocal wide = string.rep('字', 85) .. 'ab'\nlocal m = protocol[").Append(Quote(msg.name)).Append("]()\n");
                foreach (var v in msg.vars)
                {
                    script.Append("m[").Append(Quote(v.name)).Append("] = ").Append(Value(v, random, 0)).Append('\n');
                }

                if (msg.isRequest)
                {
                    script.Append("m:send()\nlocal out = hex(sent[1]:ToBytes())\n");
                    if (msg.isResponse)
                    {
                        script.Append("local r = protocol[").Append(Quote(msg.name)).Append("]()\nr:read(ByteBuffer.New(sent[1]:ToBytes()))\n")
                            .Append("assert(difference(m, r) == nil, difference(m, r))\nout = out .. ' ' .. dump(r)\n");
                    }

                    script.Append("return out\n");
                    var text = script.ToString();
                    Assert.Equal(before.Run(text), after.Run(text));
                    checkedSends++;
                }

                if (msg.isResponse)
                {
                    // Bytes that are mostly not a whole message: reading fails part way, leaving the same part filled.
                    var bytes = new StringBuilder();
                    for (var k = random.Next(0, 48); k > 0; k--)
                    {
                        bytes.Append('\\').Append(random.Next(0, 8) == 0 ? random.Next(0, 256) : random.Next(0, 3));
                    }

                    var read = "local r = protocol[" + Quote(msg.name) + "]()\nlocal ok = pcall(r.read, r, ByteBuffer.New('" + bytes + "'))\nreturn tostring(ok) .. ' ' .. dump(r)\n";
                    Assert.Equal(before.Run(read), after.Run(read));
                }
            }
        }

        Assert.True(checkedSends > 0 || parser.msgs.All(m => !m.isRequest));
    }

    private static LuaJit State()
    {
        var lua = new LuaJit();
        lua.Run(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lua", "StandInByteBuffer.lua")), "=StandInByteBuffer.lua");
        lua.Run(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lua", "Harness.lua")), "=Harness.lua");
        return lua;
    }

    // Values that survive the trip out and back: texts of 0 or 257 bytes (the two length bytes are read in
    // the other order), floats with few binary digits, longs within a double's integers.
    private static string Value(Var v, Random random, int depth) => v switch
    {
        global::Protocol.Array a => "{" + string.Join(", ", Enumerable.Range(0, depth > 2 ? random.Next(0, 2) : random.Next(0, 4)).Select(_ => Value(a.var, random, depth + 1))) + "}",
        global::Protocol.Object o => "{" + string.Concat(o.stru.vars.Select(f => "[" + Quote(f.name) + "] = " + Value(f, random, depth + 1) + ", ")) + "}",
        global::Protocol.Bytes => "{" + string.Join(", ", Enumerable.Range(0, random.Next(0, 5)).Select(_ => random.Next(0, 256))) + "}",
        global::Protocol.String => random.Next(2) == 0 ? "''" : "wide",
        global::Protocol.Bool => random.Next(2) == 0 ? "true" : "false",
        global::Protocol.Byte => random.Next(0, 256).ToString(CultureInfo.InvariantCulture),
        global::Protocol.Short => random.Next(-32768, 32768).ToString(CultureInfo.InvariantCulture),
        global::Protocol.Int => random.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture),
        global::Protocol.Long => random.NextInt64(-(1L << 50), 1L << 50).ToString(CultureInfo.InvariantCulture),
        global::Protocol.Float => (random.Next(-8000, 8000) / 8.0).ToString("R", CultureInfo.InvariantCulture),
        global::Protocol.Double => ((random.NextDouble() - 0.5) * 1e6).ToString("R", CultureInfo.InvariantCulture),
        _ => throw new InvalidOperationException("no value for " + v.GetType().Name),
    };

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var b in Encoding.UTF8.GetBytes(s))
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' or (byte)' ' or (byte)'_')
            {
                sb.Append((char)b);
            }
            else
            {
                sb.Append('\\').Append(b.ToString(CultureInfo.InvariantCulture));
            }
        }

        return sb.Append('"').ToString();
    }
}
