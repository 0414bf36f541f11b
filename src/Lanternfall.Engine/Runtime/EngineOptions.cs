namespace Lanternfall.Engine;

/// <summary>What the host tells the engine at start-up.</summary>
public sealed record EngineOptions
{
    public string UserDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "lanternfall-data");

    public string DataPath { get; init; } = AppContext.BaseDirectory.TrimEnd('/', '\\');

    public string PackagedContentPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public PlatformKind Platform { get; init; } = PlatformKind.Linux;

    public string Identifier { get; init; } = "com.lanternfall.game";

    public string ProductName { get; init; } = "Lanternfall";

    public string Version { get; init; } = "1.0";

    public int ScreenWidth { get; init; } = 720;

    public int ScreenHeight { get; init; } = 1280;

    public string DeviceModel { get; init; } = "Desktop";

    /// <summary>A stable device identifier; empty makes one from the persistent data path's machine.</summary>
    public string DeviceId { get; init; } = string.Empty;

    /// <summary>
    /// The file of the default font (a .ttf, or a .ttc whose first face is used), as the host's settings name it
    /// or its font lookup found it; null reads <see cref="FallbackFontPath"/>.
    /// </summary>
    public string? FontPath { get; init; }

    /// <summary>The font read when <see cref="FontPath"/> is not set or cannot be read (missing or damaged).</summary>
    public string? FallbackFontPath { get; init; } = Font.DebianFontPath;

    /// <summary>256 MiB: far above what a mobile game's bundle holds, far below what a zip bomb unpacks to.</summary>
    public const long DefaultBundleLimitBytes = 256L * 1024 * 1024;

    /// <summary>The most bytes one content bundle may unpack to, over all its entries; a larger one is refused.</summary>
    public long BundleLimitBytes { get; init; } = DefaultBundleLimitBytes;

    public NetworkKind Network { get; init; } = NetworkKind.Wifi;
}
