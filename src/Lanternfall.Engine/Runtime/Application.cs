namespace Lanternfall.Engine;

/// <summary>The running application: its folders, identity, platform, and quitting.</summary>
public static class Application
{
    /// <summary>The writable per-user folder of the application.</summary>
    public static string UserDataPath
    {
        get => S.UserDataPath;
        internal set => S.UserDataPath = value;
    }

    /// <summary>The folder of the installed application (on Android, the package file).</summary>
    public static string DataPath
    {
        get => S.DataPath;
        internal set => S.DataPath = value;
    }

    /// <summary>The read-only folder of the packaged content.</summary>
    public static string PackagedContentPath
    {
        get => S.PackagedContentPath;
        internal set => S.PackagedContentPath = value;
    }

    public static PlatformKind Platform
    {
        get => S.Platform;
        internal set => S.Platform = value;
    }

    /// <summary>The package identifier, such as "com.lanternfall.game".</summary>
    public static string Identifier
    {
        get => S.Identifier;
        internal set => S.Identifier = value;
    }

    public static string ProductName
    {
        get => S.ProductName;
        internal set => S.ProductName = value;
    }

    public static string Version
    {
        get => S.Version;
        internal set => S.Version = value;
    }

    /// <summary>Whether the application keeps running and ticking while it does not have focus.</summary>
    public static bool KeepRunningUnfocused
    {
        get => S.KeepRunningUnfocused;
        set => S.KeepRunningUnfocused = value;
    }

    /// <summary>Frames per second the loop aims at; -1 leaves it to the platform (60 here).</summary>
    public static int FrameRate
    {
        get => S.FrameRate;
        set => S.FrameRate = value;
    }

    public static NetworkKind Network
    {
        get => S.Network;
        set => S.Network = value;
    }

    public static bool IsQuitRequested => S.IsQuitRequested;

    /// <summary>Whether the player is looking at the game (its window has the input focus); true until the host says otherwise.</summary>
    public static bool HasFocus => S.HasFocus;

    /// <summary>Whether the platform has put the application aside (a phone's home screen, a minimised window).</summary>
    public static bool IsSuspended => S.IsSuspended;

    /// <summary>The host tells whether the game has the focus; sound holds without it.</summary>
    public static void ReportFocus(bool focused) => S.HasFocus = focused;

    /// <summary>The host tells whether the application is put aside; sound holds while it is.</summary>
    public static void ReportSuspended(bool suspended) => S.IsSuspended = suspended;

    /// <summary>Raised on the main thread when a URL should be opened; the host decides how.</summary>
    public static event Action<string>? UrlOpened
    {
        add => S.UrlOpened += value;
        remove => S.UrlOpened -= value;
    }

    /// <summary>The frame rate in effect: <see cref="FrameRate"/> or 60 when it is not set.</summary>
    public static int EffectiveFrameRate => FrameRate > 0 ? FrameRate : 60;

    /// <summary>Asks the loop to end after the current frame; the quit callbacks then run.</summary>
    public static void Quit() => S.IsQuitRequested = true;

    public static void OpenLink(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Log.Info($"open url: {url}");
        S.UrlOpened?.Invoke(url);
    }

    private static ApplicationState S => EngineContext.Current.Application;

    internal static void Apply(ApplicationState s, EngineOptions options)
    {
        s.UserDataPath = options.UserDataPath;
        s.DataPath = options.DataPath;
        s.PackagedContentPath = options.PackagedContentPath;
        s.Platform = options.Platform;
        s.Identifier = options.Identifier;
        s.ProductName = options.ProductName;
        s.Version = options.Version;
        s.Network = options.Network;
    }
}
