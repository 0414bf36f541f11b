/*
 * Exposes COrangeSDK to Lua through one chain of registrations, each a static lambda that forwards
 * its arguments unchanged.
 */
using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>The Lua class <c>COrangeSDK</c>.</summary>
internal static class COrangeSDKBinding
{
    /// <summary>
    /// Function entries wrap static members, while Method entries take the component as their first
    /// argument. The quoted names are what scripts look up, so renaming a C# member leaves Lua
    /// unaffected.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<COrangeSDK>("COrangeSDK")
        .Function("init", static (LuaFunction? lf, LuaTable? lt) => COrangeSDK.init(lf, lt))
        .Method("loginSuccess", static (COrangeSDK o, string info) => o.loginSuccess(info))
        .Method("paySuccess", static (COrangeSDK o, string info) => o.paySuccess(info))
        .Method("payFail", static (COrangeSDK o, string info) => o.payFail(info))
        .Function("login", static () => COrangeSDK.login())
        .Function("pay", static (string gcid, string gname, int glv, string grid, string mcode, string sum, string createOrder, string extend_params, string serverId)
            => COrangeSDK.pay(gcid, gname, glv, grid, mcode, sum, createOrder, extend_params, serverId))
        .Equality()
        .End();
}
