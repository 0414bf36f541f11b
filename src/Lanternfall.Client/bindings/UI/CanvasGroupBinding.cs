using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>CanvasGroup</c>.</summary>
internal static class CanvasGroupBinding
{
    public static void Register(LuaRegistrar r) => r.Class<CanvasGroup>("CanvasGroup")
        .Field("alpha", GetAlpha, SetAlpha)
        .Field("interactable", GetInteractable, SetInteractable)
        .Field("blocksRaycasts", GetBlocksRaycasts, SetBlocksRaycasts)
        .Field("ignoreParentGroups", GetIgnoreParentGroups, SetIgnoreParentGroups)
        .End();

    private static int GetAlpha(LuaCall c) => c.Push(c.Self<CanvasGroup>().Alpha);

    private static int SetAlpha(LuaCall c)
    {
        c.Self<CanvasGroup>().Alpha = c.CheckFloat(2);
        return 0;
    }

    private static int GetInteractable(LuaCall c) => c.Push(c.Self<CanvasGroup>().Interactable);

    private static int SetInteractable(LuaCall c)
    {
        c.Self<CanvasGroup>().Interactable = c.CheckBool(2);
        return 0;
    }

    private static int GetBlocksRaycasts(LuaCall c) => c.Push(c.Self<CanvasGroup>().BlocksRaycasts);

    private static int SetBlocksRaycasts(LuaCall c)
    {
        c.Self<CanvasGroup>().BlocksRaycasts = c.CheckBool(2);
        return 0;
    }

    private static int GetIgnoreParentGroups(LuaCall c) => c.Push(c.Self<CanvasGroup>().IgnoreParentGroups);

    private static int SetIgnoreParentGroups(LuaCall c)
    {
        c.Self<CanvasGroup>().IgnoreParentGroups = c.CheckBool(2);
        return 0;
    }
}
