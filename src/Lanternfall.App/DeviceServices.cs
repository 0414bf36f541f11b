using Lanternfall.Client.Boot;
using Lanternfall.Client.Platform;
using Lanternfall.Engine;

namespace Lanternfall.App;

/// <summary>
/// The platform services of the desktop, from the Device settings: the activity that answers the channel SDK
/// bridges (Device:Activity; without it, or with Device:Activity=none, there is no activity) and the tracking
/// SDK (Device:Tracking: AppKey, the build's key of the tracking service; File, relative to the data folder;
/// Endpoint, an optional address each line is posted to).
/// </summary>
internal static class DeviceServices
{
    public const string DefaultTrackingFile = "tracking.jsonl";

    /// <summary>Installs the services into the fresh engine; dispose the result when the game ends.</summary>
    public static IDisposable Install(AppSettings settings)
    {
        CGameUtil.ActivityTextMethod = static name => HostActivity.Current?.CallText(name);
        var activity = DesktopActivitySettings.From(
            settings.Get("Device:Activity"),
            settings.Section("Device:Activity"),
            settings.Section("Device:Activity:Values"));
        if (activity is not null)
        {
            DesktopActivity.Install(activity);
        }

        var file = settings.Get("Device:Tracking:File") is { Length: > 0 } f ? f : DefaultTrackingFile;
        var endpoint = settings.Get("Device:Tracking:Endpoint") is { Length: > 0 } e ? new Uri(e, UriKind.Absolute) : null;
        var tracking = new DesktopTrackingSdk(Path.Combine(Application.UserDataPath, file), endpoint);
        TrackingSdk.AppKey = settings.Get("Device:Tracking:AppKey") ?? string.Empty;
        TrackingSdk.Current = tracking;
        return tracking;
    }
}
