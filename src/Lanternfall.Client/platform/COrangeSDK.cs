using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The bridge of the Orange channel. It only forwards the channel's answers, sent to the scene object
/// "orangeSDK", to the Lua handler given to <see cref="init"/>; its requests do nothing.
/// </summary>
public sealed class COrangeSDK : Component, IMessageReceiver
{
    public const string ObjectName = "orangeSDK";

    public static LuaFunction? callbackFunction;
    public static LuaTable? callbackTable;
    public static SceneObject? thisGo;

    /// <summary>Stores the handler and its table (replacing earlier ones) and makes "orangeSDK" once.</summary>
    public static void init(LuaFunction? lf, LuaTable? lt)
    {
        SdkAnswer.Replace(ref callbackFunction, lf);
        SdkAnswer.Replace(ref callbackTable, lt);
        if (SceneObject.Find(ObjectName) is not null)
        {
            return;
        }

        Log.Info("init OrangeSDK");
        thisGo = new SceneObject(ObjectName);
        thisGo.AttachComponent<COrangeSDK>();
        KeepAcrossScenes(thisGo);
    }

    public static void login()
    {
    }

    public static void pay(string gcid, string gname, int glv, string grid, string mcode, string sum, string createOrder, string extend_params, string serverId)
    {
    }

    /// <summary>The account answer: the text cut at a space.</summary>
    public void loginSuccess(string info)
    {
        var (a, b) = SdkAnswer.Split(info, ' ');
        SdkAnswer.Deliver(callbackFunction, callbackTable, "loginSuccess", a, b);
    }

    public void paySuccess(string info) => SdkAnswer.Deliver(callbackFunction, callbackTable, "paySuccess");

    public void payFail(string info) => SdkAnswer.Deliver(callbackFunction, callbackTable, "payFail");

    public bool ReceiveMessage(string method, string text)
    {
        switch (method)
        {
            case nameof(loginSuccess):
                loginSuccess(text);
                return true;
            case nameof(paySuccess):
                paySuccess(text);
                return true;
            case nameof(payFail):
                payFail(text);
                return true;
            default:
                return false;
        }
    }
}
