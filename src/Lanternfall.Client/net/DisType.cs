namespace Lanternfall.Client.Net;

/// <summary>
/// Kind of a connection failure: <see cref="Exception"/> is reported as event 102, anything else as 103.
/// </summary>
public enum DisType
{
    Exception = -1,
    Disconnect = -2,
}
