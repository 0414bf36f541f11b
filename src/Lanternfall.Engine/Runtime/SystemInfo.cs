namespace Lanternfall.Engine;

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    public static string DeviceModel { get; internal set; } = "Desktop";

    public static string DeviceName { get; internal set; } = Environment.MachineName;

    /// <summary>A stable identifier of this device.</summary>
    public static string DeviceUniqueIdentifier { get; internal set; } = string.Empty;
}
