using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>The Lua class <c>CQuickSDK</c>: the static requests, and the answer methods on its component.</summary>
internal static class CQuickSDKBinding
{
    public static void Register(LuaRegistrar r) => r.Class<CQuickSDK>("CQuickSDK")
        .Function("Init", Init, 2)
        .Function("ExitGame", ExitGame, 0)
        .Function("initSDK", InitSDK, 0)
        .Method("onInitSuccess", OnInitSuccess, 1)
        .Function("Login", Login, 0)
        .Method("onInitFailed", OnInitFailed, 1)
        .Method("onLoginSuccess", OnLoginSuccess, 2)
        .Method("onLoginFailed", OnLoginFailed, 2)
        .Function("Logout", Logout, 0)
        .Method("onLogoutSuccess", OnLogoutSuccess, 2)
        .Method("onSwitchAccountSuccess", OnSwitchAccountSuccess, 2)
        .Method("onGameLogout", OnGameLogout, 2)
        .Function("Pay", Pay, 1)
        .Function("getChannelType", GetChannelType, 0)
        .Method("onGetChannelType", OnGetChannelType, 2)
        .Method("VerifyRealNameBack", VerifyRealNameBack, 2)
        .Function("verifyRealNameBack", VerifyRealName, 0)
        .Function("submitExtendData", SubmitExtendData, 1)
        .Function("getValueByKey", GetValueByKey, 1)
        .Function("getHasAgree", GetHasAgree, 0)
        .Equality()
        .End();

    private static int Init(LuaCall c)
    {
        CQuickSDK.Init(c.CheckFunction(1), c.CheckTable(2));
        return 0;
    }

    private static int ExitGame(LuaCall c)
    {
        CQuickSDK.ExitGame();
        return 0;
    }

    private static int InitSDK(LuaCall c)
    {
        CQuickSDK.initSDK();
        return 0;
    }

    private static int OnInitSuccess(LuaCall c)
    {
        c.Self<CQuickSDK>().onInitSuccess();
        return 0;
    }

    private static int Login(LuaCall c)
    {
        CQuickSDK.Login();
        return 0;
    }

    private static int OnInitFailed(LuaCall c)
    {
        c.Self<CQuickSDK>().onInitFailed();
        return 0;
    }

    private static int OnLoginSuccess(LuaCall c)
    {
        c.Self<CQuickSDK>().onLoginSuccess(c.CheckString(2));
        return 0;
    }

    private static int OnLoginFailed(LuaCall c)
    {
        c.Self<CQuickSDK>().onLoginFailed(c.CheckString(2));
        return 0;
    }

    private static int Logout(LuaCall c)
    {
        CQuickSDK.Logout();
        return 0;
    }

    private static int OnLogoutSuccess(LuaCall c)
    {
        c.Self<CQuickSDK>().onLogoutSuccess(c.CheckString(2));
        return 0;
    }

    private static int OnSwitchAccountSuccess(LuaCall c)
    {
        c.Self<CQuickSDK>().onSwitchAccountSuccess(c.CheckString(2));
        return 0;
    }

    private static int OnGameLogout(LuaCall c)
    {
        c.Self<CQuickSDK>().onGameLogout(c.CheckString(2));
        return 0;
    }

    private static int Pay(LuaCall c)
    {
        CQuickSDK.Pay(c.CheckString(1));
        return 0;
    }

    private static int GetChannelType(LuaCall c)
    {
        CQuickSDK.getChannelType();
        return 0;
    }

    private static int OnGetChannelType(LuaCall c)
    {
        c.Self<CQuickSDK>().onGetChannelType(c.CheckString(2));
        return 0;
    }

    private static int VerifyRealNameBack(LuaCall c)
    {
        c.Self<CQuickSDK>().VerifyRealNameBack(c.CheckString(2));
        return 0;
    }

    private static int VerifyRealName(LuaCall c)
    {
        CQuickSDK.verifyRealNameBack();
        return 0;
    }

    private static int SubmitExtendData(LuaCall c)
    {
        CQuickSDK.submitExtendData(c.CheckString(1));
        return 0;
    }

    private static int GetValueByKey(LuaCall c) => c.Push(CQuickSDK.getValueByKey(c.CheckString(1)));

    private static int GetHasAgree(LuaCall c) => c.Push(CQuickSDK.getHasAgree());
}
