namespace Lanternfall.Engine;

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    private static string? deviceUniqueIdentifier;

    public static string DeviceModel { get; internal set; } = "Desktop";

    public static string DeviceName { get; internal set; } = Environment.MachineName;

    /// <summary>
    /// A stable identifier of this device; an empty value set makes it from the machine id on first use, so that
    /// a run that never asks does not load the digest's crypto library at start-up.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get => deviceUniqueIdentifier ??= DeviceIdentity.Read();
        internal set => deviceUniqueIdentifier = string.IsNullOrEmpty(value) ? null : value;
    }
}
