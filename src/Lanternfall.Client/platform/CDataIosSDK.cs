/*
 * Passes SDK answers arriving as named messages on to one Lua handler. Init comes first: it stores
 * the handler and its table in static fields and makes the scene object that carries this
 * component. A message then enters at ReceiveMessage, which offers the answer methods to
 * DataSdkAnswers, and the chosen one gives the stored pair and an event name to SdkAnswer.Deliver.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The iOS bridge of the data channel, on the scene object "iosSDK": its requests do nothing (the iOS side
/// drives the SDK itself) and its answers reach Lua as those of <see cref="CDataSDK"/> do. Not registered in
/// Lua; it has no per-frame check.
/// </summary>
public sealed class CDataIosSDK : Component, IMessageReceiver
{
    public const string ObjectName = "iosSDK";

    public static LuaFunction? callbackFunction;
    public static LuaTable? callbackTabel;
    public static SceneObject? thisGo;
    public static bool needInitSDK;

    public static void Init(LuaFunction? lf, LuaTable? lt)
    {
        // Replaced before the object check, so a repeated Init changes the handler even when the
        // object is kept.
        SdkAnswer.Replace(ref callbackFunction, lf);
        SdkAnswer.Replace(ref callbackTabel, lt);
        if (thisGo)
        {
            return;
        }

        thisGo = new SceneObject(ObjectName);
        thisGo.AttachComponent<CDataIosSDK>();
        KeepAcrossScenes(thisGo);
    }

    public static void initSDK()
    {
    }

    public static void Login()
    {
    }

    public static void pay(string message)
    {
    }

    public static void logout()
    {
    }

    public static void getChannelType()
    {
    }

    public static void submitExtendData(string message)
    {
    }

    public static void chatMessageSubmit(string message)
    {
    }

    /// <summary>
    /// Unlike the empty requests above, this one acts, quitting through the engine.
    /// </summary>
    public static void QuiteGame() => Application.Quit();

    public void initSDKSuccess() => SdkAnswer.Deliver(callbackFunction, callbackTabel, "onInitSuccess");

    public void loginSuccess(string message)
    {
        var (a, b) = SdkAnswer.Split(message, ';');
        SdkAnswer.Deliver(callbackFunction, callbackTabel, "onLoginSuccess", a, b);
    }

    public void onLogoutSuccess(string message) => SdkAnswer.Deliver(callbackFunction, callbackTabel, "onLogoutSuccess");

    public void onGameLogout(string message) => SdkAnswer.Deliver(callbackFunction, callbackTabel, "onGameLogout");

    /// <summary>
    /// Lua hears this under another name, "onSwitchAccount"; a handler matching on the method's
    /// name would miss it.
    /// </summary>
    public void onSwitchAmount(string message)
    {
        var (a, b) = SdkAnswer.Split(message, ';');
        SdkAnswer.Deliver(callbackFunction, callbackTabel, "onSwitchAccount", a, b);
    }

    public void onGetChannelType(string channelType) => SdkAnswer.Deliver(callbackFunction, callbackTabel, "onGetChannelType", channelType ?? string.Empty, string.Empty);

    /// <summary>
    /// The handlers go by position and several share a signature, so swapping two would still
    /// compile but misroute answers.
    /// </summary>
    public bool ReceiveMessage(string method, string text) => DataSdkAnswers.Receive(
        method, text, initSDKSuccess, loginSuccess, onLogoutSuccess, onGameLogout, onSwitchAmount, onGetChannelType);
}
