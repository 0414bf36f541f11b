using Lanternfall.Engine;

namespace Lanternfall.Client.Platform;

/// <summary>
/// Reports the game's start, registrations, logins and payments to the tracking SDK. The Lua game decides
/// when; the bridge passes the values on unchanged and nothing comes back. Its component, on the scene object
/// "reyunSDK", starts the SDK before its first frame.
/// </summary>
public sealed class CReYunSDK : Component
{
    public const string ObjectName = "reyunSDK";

    /// <summary>The channel identifier the SDK is started with.</summary>
    public const string ChannelId = "_default_";

    public static CReYunSDK? instance;
    public static SceneObject? thisGo;

    /// <summary>Makes "reyunSDK" once and switches the SDK's debug logging on; later calls do nothing.</summary>
    public static void Init()
    {
        if (SceneObject.Find(ObjectName) is not null)
        {
            return;
        }

        Log.Info("init reyunSDK");
        thisGo = new SceneObject(ObjectName);
        thisGo.AttachComponent<CReYunSDK>();
        KeepAcrossScenes(thisGo);
        TrackingSdk.Current?.SetDebugLogging(true);
    }

    public static void Register(string accountId) => TrackingSdk.Current?.ReportRegistration(accountId);

    public static void Login(string accountId) => TrackingSdk.Current?.ReportLogin(accountId);

    public static void StartRecharge(string orderId, string payType, string currencyType, float currencyCount)
        => TrackingSdk.Current?.ReportPaymentStart(orderId, payType, currencyType, currencyCount);

    public static void RechargeSuccess(string orderId, string payType, string currencyType, float currencyCount)
        => TrackingSdk.Current?.ReportPayment(orderId, payType, currencyType, currencyCount);

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame() => TrackingSdk.Current?.Initialise(TrackingSdk.AppKey, ChannelId);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
