namespace Lanternfall.Engine;

/// <summary>The kind of platform the application runs as.</summary>
public enum PlatformKind
{
    WindowsTool,
    Windows,
    Linux,
    MacOS,
    Android,
    IOS,
}
