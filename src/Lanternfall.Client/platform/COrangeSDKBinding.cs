using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>The Lua class <c>COrangeSDK</c>.</summary>
internal static class COrangeSDKBinding
{
    public static void Register(LuaRegistrar r) => r.Class<COrangeSDK>("COrangeSDK")
        .Function("init", Init, 2)
        .Method("loginSuccess", LoginSuccess, 2)
        .Method("paySuccess", PaySuccess, 2)
        .Method("payFail", PayFail, 2)
        .Function("login", Login, 0)
        .Function("pay", Pay, 9)
        .Equality()
        .End();

    private static int Init(LuaCall c)
    {
        COrangeSDK.init(c.CheckFunction(1), c.CheckTable(2));
        return 0;
    }

    private static int LoginSuccess(LuaCall c)
    {
        c.Self<COrangeSDK>().loginSuccess(c.CheckString(2));
        return 0;
    }

    private static int PaySuccess(LuaCall c)
    {
        c.Self<COrangeSDK>().paySuccess(c.CheckString(2));
        return 0;
    }

    private static int PayFail(LuaCall c)
    {
        c.Self<COrangeSDK>().payFail(c.CheckString(2));
        return 0;
    }

    private static int Login(LuaCall c)
    {
        COrangeSDK.login();
        return 0;
    }

    private static int Pay(LuaCall c)
    {
        COrangeSDK.pay(
            c.CheckString(1), c.CheckString(2), c.CheckInt(3), c.CheckString(4), c.CheckString(5), c.CheckString(6), c.CheckString(7), c.CheckString(8), c.CheckString(9));
        return 0;
    }
}
