namespace Lanternfall.Client.Platform;

/// <summary>
/// The tracking SDK in use and the application key it is started with. The host sets both from its settings
/// (the key is a value of the build, not of the code); with no SDK set, reports go nowhere.
/// </summary>
public static class TrackingSdk
{
    public static ITrackingSdk? Current { get; set; }

    /// <summary>The tracking service's key of this game: 32 lower-case hexadecimal characters.</summary>
    public static string AppKey { get; set; } = string.Empty;

    /// <summary>True when <paramref name="key"/> has the form of an application key.</summary>
    public static bool IsWellFormedKey(string? key)
    {
        if (key is not { Length: 32 })
        {
            return false;
        }

        foreach (var c in key)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }

        return true;
    }
}
