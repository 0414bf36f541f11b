namespace Lanternfall.Engine;

/// <summary>Facts about the device.</summary>
public static class SystemInfo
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

    /// <summary>A stable identifier of this device.</summary>
    public static string DeviceUniqueIdentifier
    {
        get => S.DeviceUniqueIdentifier;
        internal set => S.DeviceUniqueIdentifier = value;
    }

    private static ApplicationState S => EngineContext.Current.Application;
}
