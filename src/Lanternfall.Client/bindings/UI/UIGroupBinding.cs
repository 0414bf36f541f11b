using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIGroup</c>.</summary>
internal static class UIGroupBinding
{
    public static void Register(LuaRegistrar r) => r.Class<UIGroup>("UIGroup")
        .Field("alpha", static (UIGroup g) => g.Alpha, static (UIGroup g, float v) => g.Alpha = v)
        .Field("usable", static (UIGroup g) => g.Usable, static (UIGroup g, bool v) => g.Usable = v)
        .Field("takesPointer", static (UIGroup g) => g.TakesPointer, static (UIGroup g, bool v) => g.TakesPointer = v)
        .Field("standsAlone", static (UIGroup g) => g.StandsAlone, static (UIGroup g, bool v) => g.StandsAlone = v)
        .End();
}
