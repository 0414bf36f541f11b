using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Canvas</c>.</summary>
internal static class CanvasBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Canvas>("Canvas")
        .Field("scaleFactor", GetScaleFactor, SetScaleFactor)
        .Field("sortingOrder", GetSortingOrder, SetSortingOrder)
        .Field("isRootCanvas", GetIsRootCanvas)
        .Field("rootCanvas", GetRootCanvas)
        .End();

    private static int GetScaleFactor(LuaCall c) => c.Push(c.Self<Canvas>().ScaleFactor);

    private static int SetScaleFactor(LuaCall c)
    {
        c.Self<Canvas>().ScaleFactor = c.CheckFloat(2);
        return 0;
    }

    private static int GetSortingOrder(LuaCall c) => c.Push(c.Self<Canvas>().SortingOrder);

    private static int SetSortingOrder(LuaCall c)
    {
        c.Self<Canvas>().SortingOrder = c.CheckInt(2);
        return 0;
    }

    private static int GetIsRootCanvas(LuaCall c) => c.Push(c.Self<Canvas>().IsRootCanvas);

    private static int GetRootCanvas(LuaCall c) => c.PushObject(c.Self<Canvas>().RootCanvas);
}
