using System.Diagnostics;
using System.Globalization;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Tests.Boot;
using Lanternfall.Client.Tests.Net;
using Lanternfall.Lua;
using Lanternfall.Tools.DevServer.Game;
using ProtocolParser = Protocol.ProtocolParser;

namespace Lanternfall.Client.Tests.Protocol;

/// <summary>
/// The Lua that the protocol compiler generates, run by the real Lua host: a message built by its generated
/// constructor goes out through <c>send</c>, <c>networkMgr</c> and the socket to the echo game server, comes
/// back through the frame step's drain to <c>ProtocolManager.recieve</c>, and is filled by <c>read</c>.
/// </summary>
public sealed class GeneratedProtocolRoundTripTests
{
    private const string Common = "// shared types\nstruct Item {\n\tint id;\n\tshort count = 1;\n}\n";

    private const string Shop =
        "include common;\n/* shop messages */\nstruct Goods {\n\tItem item;\n\tint[] tags;\n}\n" +
        "message request response Buy 2001 {\n\tstring shop = \"main\";\n\tGoods[] goods;\n\tbytes sign;\n\tbool gift;\n}\n";

    private const string Everything = """
        include common;
        struct Point { int x; int y = -1; }
        struct Cell { Point at; bytes marks; bool open; string note; Item[] items; }
        message request response Everything 3001 {
            bool flag; byte small; short medium; int n; long big; float f; double d;
            string empty; string wide; bytes raw; Point p; Cell[] cells;
            int[] nums; string[] names; bool[] bits; Point[] path;
        }
        """;

    // The test's side of the game: it connects on start, sends MESSAGE once connected, and reads whatever
    // comes back into a fresh message of the name that protocol.reflections gives for its id.
    private const string Game = """
        protocol = { reflections = {} }
        for _, name in ipairs(PROTOCOL_FILES) do require("protocol." .. name) end

        -- Nil when the data fields of a and b are equal (methods aside), else where they first differ.
        -- Types must match, except that a number and a 64-bit integer of the same value are equal.
        function difference(a, b, path)
          local ta, tb = type(a), type(b)
          if ta == "table" and tb == "table" then
            for k, v in pairs(a) do
              if type(v) ~= "function" then
                local d = difference(v, b[k], path .. "." .. tostring(k))
                if d then return d end
              end
            end
            for k, v in pairs(b) do
              if type(v) ~= "function" and a[k] == nil then return path .. "." .. tostring(k) .. " came back but was not sent" end
            end
            return nil
          end
          local numeric = (ta == "number" or ta == "cdata") and (tb == "number" or tb == "cdata")
          if (ta == tb or numeric) and a == b then return nil end
          return path .. ": sent " .. ta .. " " .. tostring(a) .. ", got " .. tb .. " " .. tostring(b)
        end

        wide = string.rep("字", 85) .. "ab"
        assert(#wide == 257)

        ProtocolManager = {}
        function ProtocolManager.recieve(buffer)
          received = protocol[protocol.reflections[tostring(sent.id)]]()
          received:read(buffer)
          result = difference(sent, received, "msg") or "same"
        end

        luaMain = {}
        function luaMain:start()
          networkMgr = CNetworkManager.Inst
          networkMgr:Init()
          networkMgr:SendConect("127.0.0.1", GAME_PORT)
        end
        function luaMain:onConnectServer(code)
          MESSAGE
          sent:send()
        end
        function luaMain:OnConnectException(text) result = "connection failed: " .. text end
        function luaMain:onDisconnectServer(code) result = "disconnected: " .. code end
        """;

    // A string's length goes out low byte first and is read back high byte first (the server's wire format),
    // so only texts whose two length bytes are equal survive the echo: the empty one and 257-byte ones here.
    [Theory]
    [InlineData(
        "sent = protocol.Buy() sent.shop = wide\n" +
        "sent.goods = { protocol.Goods(), protocol.Goods() }\n" +
        "sent.goods[1].item.id = 7; sent.goods[1].tags = { 3, -3 }\n" +
        "sent.goods[2].item = { id = 8, count = 2 }\n" +
        "sent.sign = { 1, 2, 255 } sent.gift = true",
        "tostring(received.gift) .. ' ' .. received.goods[2].item.count .. ' ' .. received.goods[1].tags[2] .. ' ' .. #received.shop",
        "true 2 -3 257")]
    [InlineData(
        "sent = protocol.Everything()\n" +
        "sent.flag = true; sent.small = 200; sent.medium = -12345; sent.n = -2147483648; sent.big = -9007199254740993LL\n" +
        "sent.f = 1.5; sent.d = math.pi; sent.wide = wide; sent.raw = { 0, 1, 127, 128, 255 }\n" +
        "sent.p = { x = 3, y = -4 }\n" +
        "sent.cells = {\n" +
        "  { at = { x = 1, y = 2 }, marks = { 9 }, open = true, note = wide, items = { { id = 5, count = -5 } } },\n" +
        "  { at = protocol.Point(), marks = {}, open = false, note = '', items = {} },\n" +
        "}\n" +
        "sent.nums = { 1, -1, 2147483647 }; sent.names = { '', wide }; sent.bits = { true, false, true }\n" +
        "sent.path = { protocol.Point(), { x = -7, y = 7 } }",
        "tostring(received.big) .. ' ' .. tostring(received.bits[2]) .. ' ' .. received.cells[1].items[1].count .. ' ' .. received.path[2].x",
        "-9007199254740993LL false -5 -7")]
    [InlineData(
        "sent = protocol.Everything()", // the defaults, the bool fields holding the Lua boolean false
        "type(received.flag) .. ' ' .. tostring(received.flag) .. ' ' .. received.p.y .. ' ' .. #received.cells",
        "boolean false -1 0")]
    public async Task A_generated_message_comes_back_from_the_echo_server_as_it_was_sent(string build, string probe, string expected)
    {
        await using var server = GameServer.StartOnLoopback(GameServerMode.Echo);
        var game = Game
            .Replace("PROTOCOL_FILES", "{ \"common\", \"shop\", \"everything\" }", StringComparison.Ordinal)
            .Replace("GAME_PORT", server.LocalEndPoint.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("MESSAGE", build, StringComparison.Ordinal);
        using var h = new BootHarness(game);
        Compile(h, ("common", Common), ("shop", Shop), ("everything", Everything));
        h.LoadMain();
        try
        {
            var result = RunUntilResult(h);
            Assert.True("same" == result, $"{result}\n{string.Join("\n", h.Errors)}");
            Assert.Equal(expected, h.Lua.DoString("return " + probe)[0]);
            Assert.Empty(h.Errors);
        }
        finally
        {
            // The manager is process-wide: leave nothing behind for the next test's frames.
            CloseConnection(h);
        }
    }

    [Fact]
    public void WithTheByteCallsAFreshMessageWithABoolFieldCouldNotBeSent()
    {
        // Why bool fields use WriteBoolean and ReadBoolean: the initialiser is a Lua boolean, and the real
        // WriteByte takes only numbers.
        using var h = new BootHarness("luaMain = {} protocol = { reflections = {} }");
        var lua = Compile(h, ("flags", "message request response Flags 7 { bool on; }"))["flags"];
        Assert.Contains("\t\tbuffer:WriteBoolean(self.on)\n", lua);
        Assert.Contains("\t\tself.on = buffer:ReadBoolean()\n", lua);
        h.LoadMain();

        h.Lua.DoString(lua.Replace("WriteBoolean", "WriteByte", StringComparison.Ordinal), "flags");
        var e = Assert.Throws<LuaException>(() => h.Lua.DoString("protocol.Flags():send()"));
        Assert.Contains("bad argument #2 to 'ByteBuffer.WriteByte' (number expected, got boolean)", e.Message);

        h.Lua.DoString(lua.Replace("ReadBoolean", "ReadByte", StringComparison.Ordinal), "flags");
        Assert.Equal("number", h.Lua.DoString("local m = protocol.Flags() m:read(ByteBuffer.New('\\1')) return type(m.on)")[0]);

        h.Lua.DoString(lua, "flags");
        Assert.Equal("boolean", h.Lua.DoString("local m = protocol.Flags() m:read(ByteBuffer.New('\\1')) return type(m.on)")[0]);
    }

    /// <summary>
    /// Compiles each file as protoc would (the protocol folder is the files' own folder) into the Lua folder's
    /// protocol/ subfolder, so that <c>require("protocol.NAME")</c> finds it; returns the Lua texts by name.
    /// </summary>
    private static Dictionary<string, string> Compile(BootHarness h, params (string Name, string Text)[] files)
    {
        var source = Path.Combine(h.DataDir, "prot") + Path.DirectorySeparatorChar;
        var target = Path.Combine(h.LuaDir, "protocol");
        Directory.CreateDirectory(source);
        Directory.CreateDirectory(target);
        foreach (var (name, text) in files)
        {
            File.WriteAllText(source + name + ProtocolParser.Extension, text);
        }

        var lua = new Dictionary<string, string>();
        foreach (var (name, _) in files)
        {
            var parser = new ProtocolParser();
            parser.parse(new List<string>(), source, name, true);
            lua[name] = parser.toLua();
            File.WriteAllText(Path.Combine(target, name + ".lua"), lua[name]);
        }

        return lua;
    }

    /// <summary>Runs frames, as the engine would, until the game script set <c>result</c>.</summary>
    private static string RunUntilResult(BootHarness h)
    {
        Assert.True(CMain.Inst?.isInitFramework, "the Lua host did not start: " + string.Join("\n", h.Errors));
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (h.Lua.GetGlobal("result") is string result)
            {
                return result;
            }

            // A Lua error in send, read or the drain is logged by the frame step; no answer will follow it.
            Assert.Empty(h.Errors);
            Assert.True(clock.Elapsed < RecordingSink.Timeout, "nothing came back in time");
            Thread.Sleep(5);
            h.Frames(1);
        }
    }

    private static void CloseConnection(BootHarness h)
    {
        if (CLuaManager.lua is { IsDisposed: false } lua)
        {
            lua.DoString("if networkMgr then networkMgr:CloseConnect() end");
        }

        h.Frames(1);
    }
}
