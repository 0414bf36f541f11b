/*
 * Forwards screen size, density and sleep settings between Lua and the engine's static Screen
 * class, reading the live value on each access.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Screen</c>.</summary>
internal static class ScreenBinding
{
    /// <summary>
    /// Of the fields only sleepTimeout can be assigned; width, height and fullScreen are read-only,
    /// and scripts request new ones together through SetResolution.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(Screen), "Screen")
        .Function("SetResolution", static (int width, int height, bool fullScreen) => Screen.SetResolution(width, height, fullScreen))
        .StaticField("width", static () => Screen.Width)
        .StaticField("height", static () => Screen.Height)
        .StaticField("dpi", static () => Screen.Dpi)
        .StaticField("fullScreen", static () => Screen.FullScreen)
        .StaticField("sleepTimeout", static () => Screen.SleepTimeout, static (int v) => Screen.SleepTimeout = v)
        .End();
}
