namespace Lanternfall.Engine;

/// <summary>The running application: its folders, identity, platform, and quitting.</summary>
public static class Application
{
    /// <summary>The writable per-user folder of the application.</summary>
    public static string PersistentDataPath { get; internal set; } = string.Empty;

    /// <summary>The folder of the installed application (on Android, the package file).</summary>
    public static string DataPath { get; internal set; } = string.Empty;

    /// <summary>The read-only folder of the packaged content.</summary>
    public static string StreamingAssetsPath { get; internal set; } = string.Empty;

    public static RuntimePlatform Platform { get; internal set; } = RuntimePlatform.LinuxPlayer;

    /// <summary>The package identifier, such as "com.lanternfall.game".</summary>
    public static string Identifier { get; internal set; } = string.Empty;

    public static string ProductName { get; internal set; } = string.Empty;

    public static string Version { get; internal set; } = "1.0";

    /// <summary>Whether the application keeps running and ticking while it does not have focus.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>Frames per second the loop aims at; -1 leaves it to the platform (60 here).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static bool IsQuitRequested { get; private set; }

    /// <summary>Raised on the main thread when a URL should be opened; the host decides how.</summary>
    public static event Action<string>? UrlOpened;

    /// <summary>The frame rate in effect: <see cref="TargetFrameRate"/> or 60 when it is not set.</summary>
    public static int EffectiveFrameRate => TargetFrameRate > 0 ? TargetFrameRate : 60;

    /// <summary>Asks the loop to end after the current frame; the quit callbacks then run.</summary>
    public static void Quit() => IsQuitRequested = true;

    public static void OpenURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Log.Info($"open url: {url}");
        UrlOpened?.Invoke(url);
    }

    internal static void Reset(EngineOptions options)
    {
        PersistentDataPath = options.PersistentDataPath;
        DataPath = options.DataPath;
        StreamingAssetsPath = options.StreamingAssetsPath;
        Platform = options.Platform;
        Identifier = options.Identifier;
        ProductName = options.ProductName;
        Version = options.Version;
        RunInBackground = false;
        TargetFrameRate = -1;
        InternetReachability = options.InternetReachability;
        IsQuitRequested = false;
        UrlOpened = null;
    }
}
