using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

/// <summary>The Lua class <c>CUIBase</c>; <c>lastClickObject</c> lives on the class table.</summary>
internal static class CUIBaseBinding
{
    public static void Register(LuaRegistrar r)
    {
        EngineBindings.AddComponentType<CUIBase>("CUIBase");
        r.Class<CUIBase>("CUIBase")
            .MethodVarArgs("SetOpenCallArgs", SetOpenCallArgs, 1)
            .Method("AddSliderOnValueChanged", AddSliderOnValueChanged, 3, 4)
            .Method("AddToggleOnVlaueChanged", AddToggleOnVlaueChanged, 3, 4)
            .Method("AddInputFieldOnValueChanged", AddInputFieldOnValueChanged, 3, 4)
            .Method("AddClick", AddClick, 3, 4)
            .Method("RemoveClick", RemoveClick, 2)
            .Field("luaTab", GetLuaTab, SetLuaTab)
            .Field("args", GetArgs, SetArgs)
            .StaticField("lastClickObject", GetLastClickObject, SetLastClickObject)
            .Equality()
            .End();
    }

    private static CUIBase Self(LuaCall c) => c.Self<CUIBase>();

    private static LuaTable? Owner(LuaCall c) => c.Count >= 4 ? c.CheckTable(4) : null;

    private static int SetOpenCallArgs(LuaCall c)
    {
        Self(c).SetOpenCallArgs(c.Rest(2));
        return 0;
    }

    private static int AddSliderOnValueChanged(LuaCall c)
    {
        Self(c).AddSliderOnValueChanged(c.CheckObject<SceneObject>(2), c.CheckFunction(3), Owner(c));
        return 0;
    }

    private static int AddToggleOnVlaueChanged(LuaCall c)
    {
        Self(c).AddToggleOnVlaueChanged(c.CheckObject<SceneObject>(2), c.CheckFunction(3), Owner(c));
        return 0;
    }

    private static int AddInputFieldOnValueChanged(LuaCall c)
    {
        Self(c).AddInputFieldOnValueChanged(c.CheckObject<SceneObject>(2), c.CheckFunction(3), Owner(c));
        return 0;
    }

    private static int AddClick(LuaCall c)
    {
        Self(c).AddClick(c.CheckObject<SceneObject>(2), c.CheckFunction(3), Owner(c));
        return 0;
    }

    private static int RemoveClick(LuaCall c)
    {
        Self(c).RemoveClick(c.CheckObject<SceneObject>(2));
        return 0;
    }

    private static int GetLuaTab(LuaCall c) => c.Push(Self(c).luaTab);

    private static int SetLuaTab(LuaCall c)
    {
        Self(c).luaTab = c.CheckTable(2);
        return 0;
    }

    private static int GetArgs(LuaCall c) => c.PushArray(Self(c).args);

    private static int SetArgs(LuaCall c)
    {
        Self(c).args = c.CheckArray(2);
        return 0;
    }

    private static int GetLastClickObject(LuaCall c) => c.PushObject(CUIBase.lastClickObject);

    private static int SetLastClickObject(LuaCall c)
    {
        CUIBase.lastClickObject = c.CheckObject<SceneObject>(1);
        return 0;
    }
}
