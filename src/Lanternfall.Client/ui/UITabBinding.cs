/*
 * Exposes the tab component to Lua by giving the registrar a static lambda for each method and a
 * getter and setter for each field, so scripts act on the live C# tab.
 */
using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The Lua class <c>UITab</c>. Showing and hiding objects wakes their components, so those members stay off the fast path.</summary>
internal static class UITabBinding
{
    /// <summary>
    /// Scripts bind to the string names, so changing one breaks them even though the C# still
    /// compiles.
    /// </summary>
    public static void Register(LuaRegistrar r)
    {
        // Writing "selected" only sets the flag: decorations and page stay as they are, and a
        // later selectTab on a tab already set to true returns before showing or reporting it.
        r.Class<UITab>("UITab")
            .Method("OnPointerClick", static (UITab t, PointerEvent? eventData) => t.OnPointerClick(eventData))
            .Method("onSelect", static (UITab t) => t.onSelect()).MayCallLua()
            .Method("onDeselect", static (UITab t) => t.onDeselect()).MayCallLua()
            .Method("select", static (UITab t) => t.select())
            .Method("deselect", static (UITab t) => t.deselect())
            .Field("active", static (UITab t) => t.active, static (UITab t, SceneObject? v) => t.active = v)
            .Field("inactive", static (UITab t) => t.inactive, static (UITab t, SceneObject? v) => t.inactive = v)
            .Field("content", static (UITab t) => t.content, static (UITab t, SceneObject? v) => t.content = v)
            .Field("tabs", static (UITab t) => t.tabs, static (UITab t, UITabs? v) => t.tabs = v)
            .Field("selected", static (UITab t) => t.selected, static (UITab t, bool v) => t.selected = v)
            .Equality()
            .End();
    }
}
