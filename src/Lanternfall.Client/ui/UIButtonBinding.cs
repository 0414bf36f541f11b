/*
 * Lets Lua scripts click a button without a pointer; the call is virtual, so a subclass's
 * OnPointerClick override runs.
 */
using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The Lua class <c>UIButton</c>.</summary>
internal static class UIButtonBinding
{
    public static void Register(LuaRegistrar r)
    {
        r.Class<UIButton>("UIButton")
            .Method("OnPointerClick", static (UIButton b, PointerEvent? eventData) => b.OnPointerClick(eventData))
            .Equality()
            .End();
    }
}
