using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// The Lua class <c>UIList</c>. Positions (<c>removeAt</c>, <c>getItem</c>) count from 0, as entries'
/// <c>index</c> does; <c>direction</c> and <c>align</c> are the enumerations' numbers; <c>padding</c> reads
/// as an object with <c>left</c>, <c>right</c>, <c>top</c>, <c>bottom</c> and takes such an object or a table.
/// Members that may lay out and show entries (and so call the script back) stay off the fast path.
/// </summary>
internal static class UIListBinding
{
    public static void Register(LuaRegistrar r)
    {
        RectPaddingBinding.Register(r);
        r.Class<UIList>("UIList")
            .Method("refreshContentSize", static (UIList u) => u.refreshContentSize()).MayCallLua()
            .Method("refreshPositions", static (UIList u) => u.refreshPositions()).MayCallLua()
            .Method("refreshView", static (UIList u, bool force = false) => u.refreshView(force)).MayCallLua()
            .Method("addItem", static (UIList u, params object?[] args) => u.addItem(args))
            .Method("removeItem", static (UIList u, UIList.Item? item) => u.removeItem(item))
            .Method("removeAt", static (UIList u, int index) => u.removeAt(index)).MayCallLua()
            .Method("refresh", static (UIList u, bool force = true) => u.refresh(force)).MayCallLua()
            .Method("refreshItem", static (UIList u, UIList.Item? item) => u.refreshItem(item))
            .Method("clear", static (UIList u) => u.clear()).MayCallLua()
            .Method("getItemList", static (UIList u) => u.getItemList())
            .Method("getItemCount", static (UIList u) => u.getItemCount())
            .Method("getItem", static (UIList u, int index) => u.getItem(index))
            .Method("loopItems", static (UIList u, LuaFunction callback) => LoopItems(u, callback))
            .Method("moveTo", static (UIList u, UIList.Item? item) => u.moveTo(item))
            .Method("slideTo", static (UIList u, UIList.Item? item, LuaFunction? luaFunc = null, float time = 0.5f) => u.slideTo(item, Once(luaFunc), time))
            .Method("slideToEnd", static (UIList u, LuaFunction? luaFunc) => u.slideToEnd(Once(luaFunc)))
            .Field("direction", static (UIList u) => u.direction, static (UIList u, UIList.Direction v) => u.direction = v)
            .Field("align", static (UIList u) => u.align, static (UIList u, UIList.Align v) => u.align = v)
            .Field("padding", static (UIList u) => u.padding, static (UIList u, object? v) => u.padding = RectPaddingBinding.From(v))
            .Field("spacing", static (UIList u) => u.spacing, static (UIList u, System.Numerics.Vector2 v) => u.spacing = v)
            .Field("poolSize", static (UIList u) => u.poolSize, static (UIList u, int v) => u.poolSize = v)
            .Field("maxSize", static (UIList u) => u.maxSize, static (UIList u, int v) => u.maxSize = v)
            .Field("refreshThreshold", static (UIList u) => u.refreshThreshold, static (UIList u, float v) => u.refreshThreshold = v)
            .Field("debugSize", static (UIList u) => u.debugSize, static (UIList u, float v) => u.debugSize = v)
            .Field("prefab", static (UIList u) => u.prefab, static (UIList u, SceneObject? v) => u.prefab = v)
            .Field("view", static (UIList u) => u.view, static (UIList u, SceneObject? v) => u.view = v)
            .Field("content", static (UIList u) => u.content, static (UIList u, SceneObject? v) => u.content = v)
            .Field("RectContent", static (UIList u) => u.RectContent)
            .Equality()
            .End();
    }

    /// <summary>callback(item, args...) for each entry, without a self table.</summary>
    private static void LoopItems(UIList list, LuaFunction callback)
    {
        using (callback)
        {
            list.loopItems(item =>
            {
                var args = item.args ?? [];
                var call = new object?[args.Length + 1];
                call[0] = item;
                args.CopyTo(call, 1);
                callback.Call(call);
            });
        }
    }

    /// <summary>A completion call with no arguments, skipped once the Lua state is gone; the reference goes with it.</summary>
    private static Action? Once(LuaFunction? fn) => fn is null ? null : () =>
    {
        try
        {
            if (fn.IsAlive)
            {
                fn.Call();
            }
        }
        finally
        {
            fn.Dispose();
        }
    };
}
