/*
 * Keeps tracking operations in memory in call order, so that tests can compare what CReYunSDK
 * handed to the tracking SDK.
 */
using Lanternfall.Client.Platform;

namespace Lanternfall.Client.Tests.Platform;

/// <summary>A tracking SDK that records each operation with its values, typed as they arrived.</summary>
internal sealed class RecordingTracking : ITrackingSdk
{
    /// <summary>
    /// The operation names are this recorder's own labels, which tests compare literally.
    /// </summary>
    public List<(string Operation, object[] Values)> Operations { get; } = [];

    public void Initialise(string appKey, string channelId) => Operations.Add(("initialise", [appKey, channelId]));

    public void ReportRegistration(string accountId) => Operations.Add(("register", [accountId]));

    public void ReportLogin(string accountId) => Operations.Add(("login", [accountId]));

    /// <summary>
    /// The amount is boxed as a float, which lets a test check the type that arrived and not just
    /// the number.
    /// </summary>
    public void ReportPaymentStart(string orderId, string payType, string currencyType, float amount) => Operations.Add(("paymentStart", [orderId, payType, currencyType, amount]));

    public void ReportPayment(string orderId, string payType, string currencyType, float amount) => Operations.Add(("payment", [orderId, payType, currencyType, amount]));

    public void SetDebugLogging(bool on) => Operations.Add(("debugLogging", [on]));
}
