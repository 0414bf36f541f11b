namespace Lanternfall.Engine;

/// <summary>How the device reaches the network.</summary>
public enum NetworkKind
{
    Offline,
    Mobile,
    Wifi,
}
