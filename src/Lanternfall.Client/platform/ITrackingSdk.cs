namespace Lanternfall.Client.Platform;

/// <summary>
/// The install and payment tracking SDK of the attribution service, as the platform offers it. Each operation
/// receives exactly the values the game passed; a failing one throws to the caller.
/// </summary>
public interface ITrackingSdk
{
    void Initialise(string appKey, string channelId);

    void ReportRegistration(string accountId);

    void ReportLogin(string accountId);

    void ReportPaymentStart(string orderId, string payType, string currencyType, float amount);

    void ReportPayment(string orderId, string payType, string currencyType, float amount);

    /// <summary>Switches the SDK's own debug logging on or off.</summary>
    void SetDebugLogging(bool on);
}
