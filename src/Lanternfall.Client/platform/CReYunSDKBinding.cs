using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The Lua class <c>CReYunSDK</c>: the amounts arrive as Lua numbers and go on in single precision. Init makes
/// the bridge's object, whose component callbacks run at once, so it stays on the classic call path.
/// </summary>
internal static class CReYunSDKBinding
{
    public static void Register(LuaRegistrar r) => r.Class<CReYunSDK>("CReYunSDK")
        .Function("Init", static () => CReYunSDK.Init()).MayCallLua()
        .Function("Register", static (string accountId) => CReYunSDK.Register(accountId))
        .Function("Login", static (string accountId) => CReYunSDK.Login(accountId))
        .Function("StartRecharge", static (string orderId, string payType, string currencyType, float currencyCount)
            => CReYunSDK.StartRecharge(orderId, payType, currencyType, currencyCount))
        .Function("RechargeSuccess", static (string orderId, string payType, string currencyType, float currencyCount)
            => CReYunSDK.RechargeSuccess(orderId, payType, currencyType, currencyCount))
        .Equality()
        .End();
}
