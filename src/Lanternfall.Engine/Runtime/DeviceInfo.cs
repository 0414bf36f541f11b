namespace Lanternfall.Engine;

/// <summary>Facts about the device.</summary>
public static class DeviceInfo
{
    public static string DeviceModel
    {
        get => S.DeviceModel;
        internal set => S.DeviceModel = value;
    }

    public static string DeviceName
    {
        get => S.DeviceName;
        internal set => S.DeviceName = value;
    }

    /// <summary>
    /// A stable identifier of this device; an empty value set makes it from the machine id on first use, so that
    /// a run that never asks does not load the digest's crypto library at start-up.
    /// </summary>
    public static string DeviceId
    {
        get => S.DeviceId ??= DeviceIdentity.Read();
        internal set => S.DeviceId = string.IsNullOrEmpty(value) ? null : value;
    }

    private static ApplicationState S => EngineContext.Current.Application;
}
