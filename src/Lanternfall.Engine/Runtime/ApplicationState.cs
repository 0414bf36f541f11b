namespace Lanternfall.Engine;

/// <summary>The application and device facts of one engine run; <see cref="Application"/> and <see cref="DeviceInfo"/> read them.</summary>
internal sealed class ApplicationState
{
    public string UserDataPath = string.Empty;
    public string DataPath = string.Empty;
    public string PackagedContentPath = string.Empty;
    public PlatformKind Platform = PlatformKind.Linux;
    public string Identifier = string.Empty;
    public string ProductName = string.Empty;
    public string Version = "1.0";
    public bool KeepRunningUnfocused;
    public int FrameRate = -1;
    public NetworkKind Network = NetworkKind.Wifi;
    public bool IsQuitRequested;
    public bool HasFocus = true;
    public bool IsSuspended;
    public Action<string>? UrlOpened;
    public string DeviceModel = "Desktop";
    public string DeviceName = Environment.MachineName;
    // Null until first asked: digesting the machine id loads the crypto library, which a run that never asks should not pay for.
    public string? DeviceId;
}
