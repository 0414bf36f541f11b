using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The channel SDK bridge of the published game: its static requests call the current activity by name, and
/// the activity answers by messages to the scene object "quickSDK", whose component hands each answer to the
/// Lua handler given to <see cref="Init"/> as handler(luaTable, eventName, a, b); a payment's outcome comes
/// back the same way, as onPaySuccess or onPayFailed with the order text. Every frame the back key asks the
/// activity to exit.
/// </summary>
public sealed class CQuickSDK : Component, IMessageReceiver
{
    public const string ObjectName = "quickSDK";

    public static LuaFunction? handler;
    public static LuaTable? luaTable;
    public static SceneObject? thisGo;

    /// <summary>Stores the handler and its table (replacing earlier ones) and makes "quickSDK" once.</summary>
    public static void Init(LuaFunction? lf, LuaTable? lt)
    {
        SdkAnswer.Replace(ref handler, lf);
        SdkAnswer.Replace(ref luaTable, lt);
        if (SceneObject.Find(ObjectName) is not null)
        {
            return;
        }

        Log.Info("init QuickSDK");
        thisGo = new SceneObject(ObjectName);
        thisGo.AttachComponent<CQuickSDK>();
        KeepAcrossScenes(thisGo);
    }

    public static void initSDK() => ActivityRequest.Call("initSDK");

    public static void Login() => ActivityRequest.Call("login");

    public static void Logout() => ActivityRequest.Call("logout");

    public static void Pay(string message) => ActivityRequest.Call("pay", message);

    /// <summary>Asks for the channel type; it comes back as <see cref="onGetChannelType"/>.</summary>
    public static void getChannelType() => ActivityRequest.Call("getChannelType");

    /// <summary>Asks for the real-name state; it comes back as <see cref="VerifyRealNameBack"/>.</summary>
    public static void verifyRealNameBack() => ActivityRequest.Call("verifyRealName");

    public static void submitExtendData(string message) => ActivityRequest.Call("submitExtendData", message);

    public static string getValueByKey(string key) => ActivityRequest.CallText("getValueByKey", key);

    public static bool getHasAgree() => ActivityRequest.CallBool("getHasAgree");

    public static void ExitGame() => Application.Quit();

    public void onInitSuccess()
    {
        Log.Info("onInitSuccess");
        SdkAnswer.Deliver(handler, luaTable, "onInitSuccess");
    }

    public void onInitFailed()
    {
    }

    public void onLoginSuccess(string message)
    {
        Log.Info("onLoginSuccess" + SdkAnswer.Masked(message, ';'));
        var (a, b) = SdkAnswer.Split(message, ';');
        SdkAnswer.Deliver(handler, luaTable, "onLoginSuccess", a, b);
    }

    public void onLoginFailed(string message) => Log.Info("onLoginFailed, so login again");

    public void onLogoutSuccess(string message)
    {
        Log.Info("onLogoutSuccess");
        SdkAnswer.Deliver(handler, luaTable, "onLogoutSuccess");
    }

    public void onSwitchAccountSuccess(string message)
    {
        Log.Info("onSwitchAccount" + SdkAnswer.Masked(message, ';'));
        var (a, b) = SdkAnswer.Split(message, ';');
        SdkAnswer.Deliver(handler, luaTable, "onSwitchAccount", a, b);
    }

    public void onGameLogout(string message)
    {
        Log.Info("onGameLogout" + message);
        SdkAnswer.Deliver(handler, luaTable, "onGameLogout");
    }

    public void onGetChannelType(string channelType) => SdkAnswer.Deliver(handler, luaTable, "onGetChannelType", channelType ?? string.Empty, string.Empty);

    public void VerifyRealNameBack(string message) => SdkAnswer.Deliver(handler, luaTable, "VerifyRealNameBack", message ?? string.Empty);

    /// <summary>The channel took the payment: the game hears the order text it passed to <see cref="Pay"/>.</summary>
    public void onPaySuccess(string message) => SdkAnswer.Deliver(handler, luaTable, "onPaySuccess", message ?? string.Empty);

    /// <summary>The channel refused the payment, or the player gave it up: the order text of <see cref="Pay"/>.</summary>
    public void onPayFailed(string message) => SdkAnswer.Deliver(handler, luaTable, "onPayFailed", message ?? string.Empty);

    public bool ReceiveMessage(string method, string text)
    {
        switch (method)
        {
            case nameof(onInitSuccess):
                onInitSuccess();
                return true;
            case nameof(onInitFailed):
                onInitFailed();
                return true;
            case nameof(onLoginSuccess):
                onLoginSuccess(text);
                return true;
            case nameof(onLoginFailed):
                onLoginFailed(text);
                return true;
            case nameof(onLogoutSuccess):
                onLogoutSuccess(text);
                return true;
            case nameof(onSwitchAccountSuccess):
                onSwitchAccountSuccess(text);
                return true;
            case nameof(onGameLogout):
                onGameLogout(text);
                return true;
            case nameof(onGetChannelType):
                onGetChannelType(text);
                return true;
            case nameof(VerifyRealNameBack):
                VerifyRealNameBack(text);
                return true;
            case nameof(onPaySuccess):
                onPaySuccess(text);
                return true;
            case nameof(onPayFailed):
                onPayFailed(text);
                return true;
            default:
                return false;
        }
    }

    protected override void Update()
    {
        if (BackKey.WentDown())
        {
            ActivityRequest.Call("exit");
        }
    }
}
