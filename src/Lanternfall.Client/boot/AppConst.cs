namespace Lanternfall.Client.Boot;

/// <summary>Build-time constants of the application.</summary>
public static class AppConst
{
    /// <summary>The product identifier; its lower-case form names the data folder.</summary>
    public const string AppName = "lanternfall";

    /// <summary>The frame rate set at start-up.</summary>
    public const int GameFrameRate = 60;

    /// <summary>The packaged content is copied into the data folder.</summary>
    public const bool shouldCopyToPersistent = true;

    /// <summary>The update check runs at every start.</summary>
    public const bool UpdateMode = true;

    /// <summary>Nothing depends on it.</summary>
    public const bool LuaByteMode = false;

    /// <summary>Scripts are read as files from the search path, not from content bundles.</summary>
    public const bool LuaBundleMode = false;
}
