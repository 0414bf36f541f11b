/*
 * Starts a game server on loopback inside the test process, writes a Lua entry script into a
 * temporary data folder and runs the headless App on it. The script drives itself: each network
 * callback prints a line and triggers the next step, until the last one quits the App. The test
 * then compares the printed lines, in order, with the expected conversation. GAME_PORT and
 * REFUSED_PORT in the script are placeholders that must be replaced before it is written.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Lanternfall.Tools.DevServer.Game;

namespace Lanternfall.App.Tests.Net;

/// <summary>
/// The whole road of a request and its answer: a Lua game in the headless App connects to the development
/// game server, sends through <c>networkMgr:SendMessage</c>, receives in <c>ProtocolManager.recieve</c>, and
/// sees every <c>luaMain</c> network function called with its argument.
/// </summary>
public class NetworkRoundTripTests
{
    /// <summary>
    /// The steps form one chain: connect, send 1001, get 1002, send chat 1003, get 1004, reconnect,
    /// queue event 105, send while disconnected, then connect to a port where nobody listens. A
    /// callback that never comes breaks the chain, and the later lines are missing from the output.
    /// Printing self == luaMain shows that a callback was called as a method, with the table as its
    /// first argument.
    /// </summary>
    private const string Script = """
        local function say(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
          print('NET ' .. table.concat(parts, ' '))
        end

        ProtocolManager = {}
        luaMain = {}

        function luaMain:start()
          networkMgr = CNetworkManager.Inst
          networkMgr:Init()
          say('connected?', networkMgr:IsConnected())
          networkMgr:SendConect('127.0.0.1', GAME_PORT)
        end

        function luaMain.getAudioManager()
          return { playSound = function() end }
        end

        function luaMain:update() end

        function luaMain:onConnectServer(code)
          say('onConnectServer', self == luaMain, code, networkMgr:IsConnected())
          local login = ByteBuffer.New()
          login:WriteShort(1001)
          login:WriteString('lantern')
          networkMgr:SendMessage(login)
        end

        function ProtocolManager.recieve(buffer)
          local id = buffer:ReadShort()
          if id == 1002 then
            local result, player, nickname = buffer:ReadInt(), buffer:ReadLong(), buffer:ReadString()
            say('login', result, player > 0, nickname)
            local chat = ByteBuffer.New()
            chat:WriteShort(1003)
            chat:WriteString('你好, 灯火')
            networkMgr:SendMessage(chat)
          elseif id == 1004 then
            buffer:ReadLong()
            local nickname, text = buffer:ReadString(), buffer:ReadString()
            say('chat', nickname, text)
            networkMgr:SendReconnect()
          else
            say('unexpected message', id)
          end
        end

        function luaMain:OnReconnectServer(code)
          say('OnReconnectServer', self == luaMain, code)
          networkMgr:AddEvent(105, ByteBuffer.New())
        end

        function luaMain:onUserDisconnectServer(code)
          say('onUserDisconnectServer', self == luaMain, code, networkMgr:IsConnected())
          networkMgr:SendMessage(ByteBuffer.New())
        end

        function luaMain:OnConnectException(text)
          say('OnConnectException', self == luaMain, text)
          networkMgr:SendConect('127.0.0.1', REFUSED_PORT)
        end

        function luaMain:onDisconnectServer(code)
          say('onDisconnectServer', self == luaMain, code)
          say('done')
          Application.Quit()
        end
        """;

    [Fact]
    public async Task LuaTalksToTheGameServerThroughTheNetworkManager()
    {
        // Port numbers are known only at run time: the server's is read from LocalEndPoint once it
        // is listening.
        await using var server = GameServer.StartOnLoopback(GameServerMode.Demo);
        var data = Directory.CreateTempSubdirectory("lf-net-roundtrip-");
        try
        {
            // The App looks for the entry script under this path inside the folder given by
            // --data.
            var framework = Path.Combine(data.FullName, "lanternfall", "lua", "framework");
            Directory.CreateDirectory(framework);
            var script = Script
                .Replace("REFUSED_PORT", FreePort().ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("GAME_PORT", server.LocalEndPoint.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            await File.WriteAllTextAsync(Path.Combine(framework, "luaMain.lua"), script);

            // The script normally ends the run itself through Application.Quit; the frame count
            // and the time limit only bound a run whose chain has stalled.
            var result = await AppProcess.RunAsync(
                ["--headless", "--scene", "Main", "--data", data.FullName, "--frames", "1800"],
                TimeSpan.FromSeconds(90));

            // Keeps what follows the marker and drops lines without it: "[info] NET done" has the
            // marker at 7, so the text from 11 on, "done", remains. Lines without it become null,
            // which OfType removes.
            var net = result.Lines
                .Select(l => l.IndexOf("NET ", StringComparison.Ordinal) is var i and >= 0 ? l[(i + 4)..] : null)
                .OfType<string>()
                .ToArray();
            // The list pattern matches only these nine lines in this order, so an extra, repeated
            // or missing callback fails too. The whole output is the failure message.
            Assert.True(
                net is
                [
                    "connected? false",
                    "onConnectServer true 101 true",
                    "login 0 true lantern",
                    "chat lantern 你好, 灯火",
                    "OnReconnectServer true 104",
                    "onUserDisconnectServer true 105 false",
                    "OnConnectException true client.Connected is false",
                    "onDisconnectServer true 103",
                    "done",
                ],
                result.ToString());
            // These two lines come from the App's own log, not from the script, so they are
            // searched for in the full output.
            Assert.Contains(result.Lines, l => l.EndsWith("reconnect success", StringComparison.Ordinal));
            Assert.Contains(result.Lines, l => l.EndsWith("client.connected----->>false", StringComparison.Ordinal));
            Assert.Equal(0, result.ExitCode);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener is closed on return, leaving a
    /// number at which a connection should be refused.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
