using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The Lua class <c>CQuickSDK</c>: the static requests, and the answer methods on its component. Every member
/// stays on the classic call path: answers call the Lua handler, and requests hand over to the activity, whose
/// work (prompts, objects, log listeners) the bridge does not control.
/// </summary>
internal static class CQuickSDKBinding
{
    public static void Register(LuaRegistrar r) => r.Class<CQuickSDK>("CQuickSDK")
        .Function("Init", static (LuaFunction? lf, LuaTable? lt) => CQuickSDK.Init(lf, lt))
        .Function("ExitGame", static () => CQuickSDK.ExitGame()).MayCallLua()
        .Function("initSDK", static () => CQuickSDK.initSDK()).MayCallLua()
        .Method("onInitSuccess", static (CQuickSDK q) => q.onInitSuccess()).MayCallLua()
        .Function("Login", static () => CQuickSDK.Login()).MayCallLua()
        .Method("onInitFailed", static (CQuickSDK q) => q.onInitFailed()).MayCallLua()
        .Method("onLoginSuccess", static (CQuickSDK q, string message) => q.onLoginSuccess(message))
        .Method("onLoginFailed", static (CQuickSDK q, string message) => q.onLoginFailed(message))
        .Function("Logout", static () => CQuickSDK.Logout()).MayCallLua()
        .Method("onLogoutSuccess", static (CQuickSDK q, string message) => q.onLogoutSuccess(message))
        .Method("onSwitchAccountSuccess", static (CQuickSDK q, string message) => q.onSwitchAccountSuccess(message))
        .Method("onGameLogout", static (CQuickSDK q, string message) => q.onGameLogout(message))
        .Function("Pay", static (string message) => CQuickSDK.Pay(message))
        .Method("onPaySuccess", static (CQuickSDK q, string message) => q.onPaySuccess(message))
        .Method("onPayFailed", static (CQuickSDK q, string message) => q.onPayFailed(message))
        .Function("getChannelType", static () => CQuickSDK.getChannelType()).MayCallLua()
        .Method("onGetChannelType", static (CQuickSDK q, string channelType) => q.onGetChannelType(channelType))
        .Method("VerifyRealNameBack", static (CQuickSDK q, string message) => q.VerifyRealNameBack(message))
        .Function("verifyRealNameBack", static () => CQuickSDK.verifyRealNameBack()).MayCallLua()
        .Function("submitExtendData", static (string message) => CQuickSDK.submitExtendData(message))
        .Function("getValueByKey", static (string key) => CQuickSDK.getValueByKey(key))
        .Function("getHasAgree", static () => CQuickSDK.getHasAgree()).MayCallLua()
        .Equality()
        .End();
}
