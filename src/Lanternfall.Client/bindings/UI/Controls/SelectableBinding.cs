using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Selectable</c>: what every control answers to.</summary>
internal static class SelectableBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Selectable>("Selectable")
        .Method("IsInteractable", IsInteractable, 1)
        .Method("Select", Select, 1)
        .Field("interactable", GetInteractable, SetInteractable)
        .Field("targetGraphic", GetTargetGraphic, SetTargetGraphic)
        .Field("isPressed", GetIsPressed)
        .Field("isSelected", GetIsSelected)
        .Equality()
        .End();

    private static int IsInteractable(LuaCall c) => c.Push(c.Self<Selectable>().IsInteractable());

    private static int Select(LuaCall c)
    {
        c.Self<Selectable>().Select();
        return 0;
    }

    private static int GetInteractable(LuaCall c) => c.Push(c.Self<Selectable>().Interactable);

    private static int SetInteractable(LuaCall c)
    {
        c.Self<Selectable>().Interactable = c.CheckBool(2);
        return 0;
    }

    private static int GetTargetGraphic(LuaCall c) => c.PushObject(c.Self<Selectable>().TargetGraphic);

    private static int SetTargetGraphic(LuaCall c)
    {
        c.Self<Selectable>().TargetGraphic = c.CheckObject<Graphic>(2);
        return 0;
    }

    private static int GetIsPressed(LuaCall c) => c.Push(c.Self<Selectable>().IsPressed);

    private static int GetIsSelected(LuaCall c) => c.Push(c.Self<Selectable>().IsSelected);
}
