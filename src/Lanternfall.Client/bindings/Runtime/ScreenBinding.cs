using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Screen</c>, and the constants table <c>SleepTimeout</c>.</summary>
internal static class ScreenBinding
{
    public static void Register(LuaRegistrar r)
    {
        r.Class(typeof(Screen), "Screen")
            .Function("SetResolution", SetResolution, 3)
            .StaticField("width", GetWidth)
            .StaticField("height", GetHeight)
            .StaticField("dpi", GetDpi)
            .StaticField("fullScreen", GetFullScreen)
            .StaticField("sleepTimeout", GetSleepTimeout, SetSleepTimeout)
            .End();
        r.Library("SleepTimeout")
            .Constant("NeverSleep", Screen.NeverSleep)
            .Constant("SystemSetting", Screen.SystemSetting)
            .End();
    }

    private static int SetResolution(LuaCall c)
    {
        Screen.SetResolution(c.CheckInt(1), c.CheckInt(2), c.CheckBool(3));
        return 0;
    }

    private static int GetWidth(LuaCall c) => c.Push(Screen.Width);

    private static int GetHeight(LuaCall c) => c.Push(Screen.Height);

    private static int GetDpi(LuaCall c) => c.Push(Screen.Dpi);

    private static int GetFullScreen(LuaCall c) => c.Push(Screen.FullScreen);

    private static int GetSleepTimeout(LuaCall c) => c.Push(Screen.SleepTimeout);

    private static int SetSleepTimeout(LuaCall c)
    {
        Screen.SleepTimeout = c.CheckInt(1);
        return 0;
    }
}
