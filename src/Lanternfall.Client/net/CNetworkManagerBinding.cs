using Lanternfall.Lua;

namespace Lanternfall.Client.Net;

/// <summary>The Lua class <c>CNetworkManager</c>; scripts use the shared instance <c>CNetworkManager.Inst</c>.</summary>
internal static class CNetworkManagerBinding
{
    public static void Register(LuaRegistrar r) => r.Class<CNetworkManager>("CNetworkManager")
        .Constructor(New)
        .StaticField("Inst", GetInst)
        .Method("Init", Init, 1)
        .Method("IsConnected", IsConnected, 1)
        .Method("AddEvent", AddEvent, 3)
        .Method("Update", Update, 1)
        .Method("SendConect", SendConect, 3)
        .Method("SendReconnect", SendReconnect, 1)
        .Method("SendMessage", SendMessage, 2)
        .Method("CloseConnect", CloseConnect, 1)
        .End();

    private static int New(LuaCall c) => c.PushObject(new CNetworkManager());

    private static int GetInst(LuaCall c) => c.PushObject(CNetworkManager.Inst);

    private static int Init(LuaCall c)
    {
        c.Self<CNetworkManager>().Init();
        return 0;
    }

    private static int IsConnected(LuaCall c) => c.Push(c.Self<CNetworkManager>().IsConnected());

    private static int AddEvent(LuaCall c)
    {
        c.Self<CNetworkManager>().AddEvent(c.CheckInt(2), c.CheckObject<ByteBuffer>(3));
        return 0;
    }

    private static int Update(LuaCall c)
    {
        c.Self<CNetworkManager>().Update();
        return 0;
    }

    private static int SendConect(LuaCall c)
    {
        c.Self<CNetworkManager>().SendConect(c.CheckString(2), c.CheckInt(3));
        return 0;
    }

    private static int SendReconnect(LuaCall c)
    {
        c.Self<CNetworkManager>().SendReconnect();
        return 0;
    }

    private static int SendMessage(LuaCall c)
    {
        var manager = c.Self<CNetworkManager>();
        var buffer = c.CheckObject<ByteBuffer>(2) ?? throw new ArgumentException("SendMessage needs a ByteBuffer, got nil");
        manager.SendMessage(buffer);
        return 0;
    }

    private static int CloseConnect(LuaCall c)
    {
        c.Self<CNetworkManager>().CloseConnect();
        return 0;
    }
}
