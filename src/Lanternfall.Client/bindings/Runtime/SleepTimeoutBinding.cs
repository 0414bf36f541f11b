using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The constants table <c>SleepTimeout</c>, the values of <c>Screen.sleepTimeout</c>.</summary>
internal static class SleepTimeoutBinding
{
    public static void Register(LuaRegistrar r) => r.Library("SleepTimeout")
        .Constant("NeverSleep", Screen.NeverSleep)
        .Constant("SystemSetting", Screen.SystemSetting)
        .End();
}
