namespace Lanternfall.Engine;

/// <summary>The kind of platform the application runs as.</summary>
public enum RuntimePlatform
{
    WindowsEditor,
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
