using Lanternfall.Client.Bindings;
using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

/// <summary>The Lua class <c>UITabs</c>; <c>tabs</c> is read and written as a table of <c>UITab</c>.</summary>
internal static class UITabsBinding
{
    public static void Register(LuaRegistrar r)
    {
        EngineBindings.AddComponentType<UITabs>("UITabs");
        r.Class<UITabs>("UITabs")
            .Method("selectTab", SelectTab, 2)
            .Method("select", Select, 2)
            .Field("tabs", GetTabs, SetTabs)
            .Equality()
            .End();
    }

    private static int SelectTab(LuaCall c)
    {
        c.Self<UITabs>().selectTab(c.CheckObject<UITab>(2));
        return 0;
    }

    private static int Select(LuaCall c)
    {
        c.Self<UITabs>().select(c.CheckInt(2));
        return 0;
    }

    private static int GetTabs(LuaCall c) => c.PushArray(c.Self<UITabs>().tabs);

    private static int SetTabs(LuaCall c)
    {
        c.Self<UITabs>().tabs = c.CheckObjectArray<UITab>(2) ?? [];
        return 0;
    }
}
