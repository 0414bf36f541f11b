using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// The development tools' keys, clear of the game's (Escape is its back key, Backspace the desktop's): F2 the
/// frame profile overlay, F3 the Lua profiler, F4 the scene inspector.
/// </summary>
public sealed class DevelopmentKeys(DevelopmentTools tools) : IFrameHook
{
    public const Key ProfileOverlay = Key.F2;

    public const Key LuaProfiler = Key.F3;

    public const Key Inspector = Key.F4;

    public void RunFrame()
    {
        if (Input.KeyWentDown(ProfileOverlay))
        {
            tools.ToggleOverlay();
        }

        if (Input.KeyWentDown(LuaProfiler))
        {
            tools.ToggleLuaProfiler();
        }

        if (Input.KeyWentDown(Inspector))
        {
            tools.ToggleInspector();
        }
    }
}
