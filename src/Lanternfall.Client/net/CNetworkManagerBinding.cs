using Lanternfall.Lua;

namespace Lanternfall.Client.Net;

/// <summary>
/// The Lua class <c>CNetworkManager</c>; scripts use the shared instance <c>CNetworkManager.Inst</c>. Its
/// connection members may hand events to scripts at once, so they stay on the classic path.
/// </summary>
internal static class CNetworkManagerBinding
{
    public static void Register(LuaRegistrar r) => r.Class<CNetworkManager>("CNetworkManager")
        .Constructor(static () => new CNetworkManager())
        .StaticField("Inst", static () => CNetworkManager.Inst)
        .Method("Init", static (CNetworkManager m) => m.Init()).MayCallLua()
        .Method("IsConnected", static (CNetworkManager m) => m.IsConnected())
        .Method("AddEvent", static (CNetworkManager m, int type, ByteBuffer? buffer) => m.AddEvent(type, buffer))
        .Method("Update", static (CNetworkManager m) => m.Update()).MayCallLua()
        .Method("SendConect", static (CNetworkManager m, string host, int port) => m.SendConect(host, port))
        .Method("SendReconnect", static (CNetworkManager m) => m.SendReconnect()).MayCallLua()
        .Method("SendMessage", static (CNetworkManager m, ByteBuffer? buffer) =>
            m.SendMessage(buffer ?? throw new ArgumentException("SendMessage needs a ByteBuffer, got nil")))
        .Method("CloseConnect", static (CNetworkManager m) => m.CloseConnect()).MayCallLua()
        .End();
}
