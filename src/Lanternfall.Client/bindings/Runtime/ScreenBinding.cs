/*
 * Exposes the engine's Screen to Lua, with size and mode changed together through one call and
 * read back through separate fields.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Screen</c>.</summary>
internal static class ScreenBinding
{
    /// <summary>
    /// sleepAfter is the one field with a setter; its Lua name differs from the engine property
    /// ScreenSleep.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(Screen), "Screen")
        .Function("SetSize", static (int width, int height, bool fullscreen) => Screen.SetSize(width, height, fullscreen))
        .StaticField("width", static () => Screen.Width)
        .StaticField("height", static () => Screen.Height)
        .StaticField("dpi", static () => Screen.Dpi)
        .StaticField("fullscreen", static () => Screen.Fullscreen)
        .StaticField("sleepAfter", static () => Screen.ScreenSleep, static (int v) => Screen.ScreenSleep = v)
        .End();
}
