/*
 * Runs Lua scripts in a BootHarness to check the path from CNetworkManager.Inst to the Lua
 * functions. A script queues its events on the first update, the same frame drains them, and the
 * Lua handlers note their calls in the global table that h.Calls returns. The queued flag in the
 * scripts keeps later frames from adding the events again, so whatever a second frame delivers was
 * left over from the first.
 */
using Lanternfall.Client.Tests.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Net;

/// <summary>The frame step's drain of the shared network manager into the real Lua host.</summary>
public sealed class LuaDeliveryTests
{
    // Events are queued by Lua in its first tick and drained by the same frame step, after the tick.
    private const string Game = """
        calls = {}
        local function record(name, self, v)
          calls[#calls + 1] = name .. ":" .. (self == luaMain and "self" or tostring(self)) .. "," .. tostring(v)
        end
        ProtocolManager = {}
        function ProtocolManager.recieve(buffer)
          calls[#calls + 1] = "first:" .. buffer:ReadByte()
          -- Replaced at once: the next message must find the new function.
          ProtocolManager.recieve = function(b) calls[#calls + 1] = "second:" .. b:ReadByte() end
        end
        local queued = false
        local function text(s) local b = ByteBuffer.New() b:WriteUTF(s) return b end
        luaMain = {
          start = function() end,
          getAudioManager = function() return {} end,
          update = function()
            if queued then return end
            queued = true
            local m = CNetworkManager.Inst
            m:AddEvent(0, ByteBuffer.New('\1'))
            m:AddEvent(0, ByteBuffer.New('\2'))
            m:AddEvent(101, ByteBuffer.New())
            m:AddEvent(102, text('连接被重置 reset'))
            m:AddEvent(103, text('not passed on'))
            m:AddEvent(104, ByteBuffer.New())
            m:AddEvent(105, ByteBuffer.New())
            m:AddEvent(7, ByteBuffer.New('\7'))
            m:AddEvent(0, ByteBuffer.New('\3'))
          end,
          onConnectServer = function(self, v) record("onConnectServer", self, v) end,
          OnConnectException = function(self, v) record("OnConnectException", self, v) end,
          onDisconnectServer = function(self, v, extra) record("onDisconnectServer", self, v) assert(extra == nil) end,
          OnReconnectServer = function(self, v) record("OnReconnectServer", self, v) end,
          onUserDisconnectServer = function(self, v)
            record("onUserDisconnectServer", self, v)
            ProtocolManager = nil
          end,
        }
        """;

    /// <summary>
    /// The handler notes the message before raising its error, so the failed call is visible in the
    /// list too.
    /// </summary>
    private const string FailingGame = """
        calls = {}
        ProtocolManager = {}
        function ProtocolManager.recieve(buffer)
          local n = buffer:ReadByte()
          calls[#calls + 1] = "message:" .. n
          if n == 1 then error("bad message " .. n) end
        end
        local queued = false
        luaMain = {
          start = function() end,
          getAudioManager = function() return {} end,
          update = function()
            if queued then return end
            queued = true
            CNetworkManager.Inst:AddEvent(0, ByteBuffer.New('\1'))
            CNetworkManager.Inst:AddEvent(0, ByteBuffer.New('\2'))
          end,
        }
        """;

    /// <summary>
    /// The error stops the drain after the first message but not the frame loop: it ends up in the
    /// log, and message 2 arrives one frame later. Message 1 is not repeated.
    /// </summary>
    [Fact]
    public void ALuaErrorInRecieveIsLoggedByTheFrameStepAndTheRestWaitsForTheNextFrame()
    {
        using var h = new BootHarness(FailingGame);
        h.LoadMain();
        h.Frames(1);
        Assert.Equal(["message:1"], h.Calls());
        Assert.Contains(h.Errors, e => e.Contains("bad message 1", StringComparison.Ordinal));

        h.Frames(1);
        Assert.Equal(["message:1", "message:2"], h.Calls());
    }

    /// <summary>
    /// The first message replaces ProtocolManager.recieve, so "second:2" proves that the function
    /// is looked up again for each message and not kept from the first call. The "self" entries
    /// show that the other handlers are called as methods of luaMain, and code 7 leaves no trace in
    /// the list.
    /// </summary>
    [Fact]
    public void EachEventReachesItsLuaFunctionAndRecieveIsLookedUpPerMessage()
    {
        using var h = new BootHarness(Game);
        h.LoadMain();
        h.Frames(1);

        Assert.Equal(
            [
                "first:1",
                "second:2",
                "onConnectServer:self,101",
                "OnConnectException:self,连接被重置 reset",
                "onDisconnectServer:self,103",
                "OnReconnectServer:self,104",
                "onUserDisconnectServer:self,105",
            ],
            h.Calls());
        Assert.Contains((LogType.Info, "reconnect success"), h.Lines);

        // With ProtocolManager gone the last message is dropped with a log line, and the drain goes on.
        Assert.Equal(["Lua function ProtocolManager.recieve does not exist"], h.Errors);
        // Another frame must leave the count at 7: the message that found no function was used up
        // and is not tried again, even though ProtocolManager was missing when it came.
        h.Frames(1);
        Assert.Equal(7, h.Calls().Length);
    }
}
