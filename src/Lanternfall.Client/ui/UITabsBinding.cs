using Lanternfall.Client.Bindings;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The Lua class <c>UITabs</c>; <c>tabs</c> is read and written as a table of <c>UITab</c>.</summary>
internal static class UITabsBinding
{
    public static void Register(LuaRegistrar r)
    {
        r.Class<UITabs>("UITabs")
            .Method("selectTab", static (UITabs g, UITab? selectedTab) => g.selectTab(selectedTab))
            .Method("select", static (UITabs g, int index) => g.select(index)).MayCallLua()
            .Field("tabs", static (UITabs g) => g.tabs, static (UITabs g, UITab?[]? v) => g.tabs = v ?? [])
            .Equality()
            .End();
    }
}
