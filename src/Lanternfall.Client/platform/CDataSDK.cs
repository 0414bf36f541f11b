using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The Android bridge of the data channel: the shape of <see cref="CQuickSDK"/> on the scene object
/// "androidSDK". Not registered in Lua and started by nothing in the system; code that wants it calls
/// <see cref="Init"/>. Its answers log nothing.
/// </summary>
public sealed class CDataSDK : Component, IMessageReceiver
{
    public const string ObjectName = "androidSDK";

    public static LuaFunction? callbackFunction;
    public static LuaTable? callbackTabel;
    public static SceneObject? thisGo;
    public static bool needInitSDK;

    /// <summary>Stores the handler and its table and makes "androidSDK" unless the stored object still lives.</summary>
    public static void Init(LuaFunction? lf, LuaTable? lt)
    {
        SdkAnswer.Replace(ref callbackFunction, lf);
        SdkAnswer.Replace(ref callbackTabel, lt);
        if (thisGo)
        {
            return;
        }

        thisGo = new SceneObject(ObjectName);
        thisGo.AttachComponent<CDataSDK>();
        KeepAcrossScenes(thisGo);
    }

    public static void initSDK()
    {
        if (needInitSDK)
        {
            ActivityRequest.Call("initSDK");
        }
    }

    public static void Login()
    {
        Log.Info("login========");
        ActivityRequest.Call("login");
    }

    public static void pay(string message) => ActivityRequest.Call("pay", message);

    public static void logout() => ActivityRequest.Call("logout");

    public static void getChannelType() => ActivityRequest.Call("getChannelType");

    public static void submitExtendData(string message) => ActivityRequest.Call("submitExtendData", message);

    public static void QuiteGame() => Application.Quit();

    public void initSDKSuccess() => SdkAnswer.Deliver(callbackFunction, callbackTabel, "onInitSuccess");

    public void loginSuccess(string message)
    {
        var (a, b) = SdkAnswer.Split(message, ';');
        SdkAnswer.Deliver(callbackFunction, callbackTabel, "onLoginSuccess", a, b);
    }

    public void onLogoutSuccess(string message) => SdkAnswer.Deliver(callbackFunction, callbackTabel, "onLogoutSuccess");

    public void onGameLogout(string message) => SdkAnswer.Deliver(callbackFunction, callbackTabel, "onGameLogout");

    public void onSwitchAmount(string message)
    {
        var (a, b) = SdkAnswer.Split(message, ';');
        SdkAnswer.Deliver(callbackFunction, callbackTabel, "onSwitchAccount", a, b);
    }

    public void onGetChannelType(string channelType) => SdkAnswer.Deliver(callbackFunction, callbackTabel, "onGetChannelType", channelType ?? string.Empty, string.Empty);

    public bool ReceiveMessage(string method, string text) => DataSdkAnswers.Receive(
        method, text, initSDKSuccess, loginSuccess, onLogoutSuccess, onGameLogout, onSwitchAmount, onGetChannelType);

    protected override void Update()
    {
        if (BackKey.WentDown())
        {
            ActivityRequest.Call("exit");
        }
    }
}
