using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

/// <summary>The Lua class <c>UITab</c>.</summary>
internal static class UITabBinding
{
    public static void Register(LuaRegistrar r)
    {
        EngineBindings.AddComponentType<UITab>("UITab");
        r.Class<UITab>("UITab")
            .Method("OnPointerClick", OnPointerClick, 2)
            .Method("onSelect", OnSelect, 1)
            .Method("onDeselect", OnDeselect, 1)
            .Method("select", Select, 1)
            .Method("deselect", Deselect, 1)
            .Field("active", GetActive, SetActive)
            .Field("inactive", GetInactive, SetInactive)
            .Field("content", GetContent, SetContent)
            .Field("tabs", GetTabs, SetTabs)
            .Field("selected", GetSelected, SetSelected)
            .Equality()
            .End();
    }

    private static UITab Self(LuaCall c) => c.Self<UITab>();

    private static int OnPointerClick(LuaCall c)
    {
        Self(c).OnPointerClick(c.CheckObject<PointerEvent>(2));
        return 0;
    }

    private static int OnSelect(LuaCall c)
    {
        Self(c).onSelect();
        return 0;
    }

    private static int OnDeselect(LuaCall c)
    {
        Self(c).onDeselect();
        return 0;
    }

    private static int Select(LuaCall c)
    {
        Self(c).select();
        return 0;
    }

    private static int Deselect(LuaCall c)
    {
        Self(c).deselect();
        return 0;
    }

    private static int GetActive(LuaCall c) => c.PushObject(Self(c).active);

    private static int SetActive(LuaCall c)
    {
        Self(c).active = c.CheckObject<SceneObject>(2);
        return 0;
    }

    private static int GetInactive(LuaCall c) => c.PushObject(Self(c).inactive);

    private static int SetInactive(LuaCall c)
    {
        Self(c).inactive = c.CheckObject<SceneObject>(2);
        return 0;
    }

    private static int GetContent(LuaCall c) => c.PushObject(Self(c).content);

    private static int SetContent(LuaCall c)
    {
        Self(c).content = c.CheckObject<SceneObject>(2);
        return 0;
    }

    private static int GetTabs(LuaCall c) => c.PushObject(Self(c).tabs);

    private static int SetTabs(LuaCall c)
    {
        Self(c).tabs = c.CheckObject<UITabs>(2);
        return 0;
    }

    private static int GetSelected(LuaCall c) => c.Push(Self(c).selected);

    private static int SetSelected(LuaCall c)
    {
        Self(c).selected = c.CheckBool(2);
        return 0;
    }
}
