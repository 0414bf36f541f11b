using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Toggle</c>.</summary>
internal static class ToggleBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Toggle>("Toggle")
        .Method("SetIsOnWithoutNotify", SetIsOnWithoutNotify, 2)
        .Field("isOn", GetIsOn, SetIsOn)
        .Field("group", GetGroup, SetGroup)
        .Field("graphic", GetGraphic, SetGraphic)
        .Field("onValueChanged", GetOnValueChanged)
        .Equality()
        .End();

    private static Toggle Self(LuaCall c) => c.Self<Toggle>();

    private static int SetIsOnWithoutNotify(LuaCall c)
    {
        Self(c).SetIsOnWithoutNotify(c.CheckBool(2));
        return 0;
    }

    private static int GetIsOn(LuaCall c) => c.Push(Self(c).IsOn);

    private static int SetIsOn(LuaCall c)
    {
        Self(c).IsOn = c.CheckBool(2);
        return 0;
    }

    private static int GetGroup(LuaCall c) => c.PushObject(Self(c).Group);

    private static int SetGroup(LuaCall c)
    {
        Self(c).Group = c.CheckObject<ToggleGroup>(2);
        return 0;
    }

    private static int GetGraphic(LuaCall c) => c.PushObject(Self(c).Graphic);

    private static int SetGraphic(LuaCall c)
    {
        Self(c).Graphic = c.CheckObject<Graphic>(2);
        return 0;
    }

    private static int GetOnValueChanged(LuaCall c) => c.PushObject(Self(c).OnValueChanged);
}
