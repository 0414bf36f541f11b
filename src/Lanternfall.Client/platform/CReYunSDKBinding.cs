using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>The Lua class <c>CReYunSDK</c>: the amounts arrive as Lua numbers and go on in single precision.</summary>
internal static class CReYunSDKBinding
{
    public static void Register(LuaRegistrar r) => r.Class<CReYunSDK>("CReYunSDK")
        .Function("Init", Init, 0)
        .Function("Register", Register, 1)
        .Function("Login", Login, 1)
        .Function("StartRecharge", StartRecharge, 4)
        .Function("RechargeSuccess", RechargeSuccess, 4)
        .Equality()
        .End();

    private static int Init(LuaCall c)
    {
        CReYunSDK.Init();
        return 0;
    }

    private static int Register(LuaCall c)
    {
        CReYunSDK.Register(c.CheckString(1));
        return 0;
    }

    private static int Login(LuaCall c)
    {
        CReYunSDK.Login(c.CheckString(1));
        return 0;
    }

    private static int StartRecharge(LuaCall c)
    {
        CReYunSDK.StartRecharge(c.CheckString(1), c.CheckString(2), c.CheckString(3), c.CheckFloat(4));
        return 0;
    }

    private static int RechargeSuccess(LuaCall c)
    {
        CReYunSDK.RechargeSuccess(c.CheckString(1), c.CheckString(2), c.CheckString(3), c.CheckFloat(4));
        return 0;
    }
}
