using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Net;

/// <summary>Delivers network events to the Lua game through the Lua host.</summary>
internal sealed class LuaNetworkDelivery : INetworkDelivery
{
    public static readonly LuaNetworkDelivery Instance = new();

    private LuaNetworkDelivery()
    {
    }

    public void CallMessageFunction(string path, ByteBuffer? buffer)
    {
        var lua = CLuaManager.Inst.GetLuaState;
        if (lua is null)
        {
            return;
        }

        // Looked up inside Lua at each call and no reference kept: a message costs no host allocation.
        if (!lua.TryCallGlobal(path, buffer))
        {
            Log.Error("Lua function " + path + " does not exist");
        }
    }

    public void OnConnectServer(int netState) => CLuaManager.Inst.OnConnectServer(netState);

    public void OnDisconnectServer(int netState) => CLuaManager.Inst.OnDisconnectServer(netState);

    public void OnUserDisconnectServer(int netState) => CLuaManager.Inst.OnUserDisconnectServer(netState);

    public void OnReconnectServer(int netState) => CLuaManager.Inst.OnReconnectServer(netState);

    public void OnConnectException(string reason) => CLuaManager.Inst.OnConnectException(reason);
}
