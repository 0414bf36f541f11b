using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The constants table <c>ScreenSleep</c>, the values of <c>Screen.sleepAfter</c>.</summary>
internal static class ScreenSleepBinding
{
    public static void Register(LuaRegistrar r) => r.Library("ScreenSleep")
        .Constant("Never", Screen.SleepNever)
        .Constant("SystemDefault", Screen.SleepSystemDefault)
        .End();
}
