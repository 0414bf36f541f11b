using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

/// <summary>
/// The Lua class <c>UIList</c>. Positions (<c>removeAt</c>, <c>getItem</c>) count from 0, as entries'
/// <c>index</c> does; <c>direction</c> and <c>align</c> are the enumerations' numbers; <c>padding</c> reads
/// as an object with <c>left</c>, <c>right</c>, <c>top</c>, <c>bottom</c> and takes such an object or a table.
/// </summary>
internal static class UIListBinding
{
    public static void Register(LuaRegistrar r)
    {
        EngineBindings.AddComponentType<UIList>("UIList");
        RectPaddingBinding.Register(r);
        r.Class<UIList>("UIList")
            .Method("refreshContentSize", RefreshContentSize, 1)
            .Method("refreshPositions", RefreshPositions, 1)
            .Method("refreshView", RefreshView, 1, 2)
            .MethodVarArgs("addItem", AddItem, 1)
            .Method("removeItem", RemoveItem, 2)
            .Method("removeAt", RemoveAt, 2)
            .Method("refresh", Refresh, 1, 2)
            .Method("refreshItem", RefreshItem, 2)
            .Method("clear", Clear, 1)
            .Method("getItemList", GetItemList, 1)
            .Method("getItemCount", GetItemCount, 1)
            .Method("getItem", GetItem, 2)
            .Method("loopItems", LoopItems, 2)
            .Method("moveTo", MoveTo, 2)
            .Method("slideTo", SlideTo, 2, 4)
            .Method("slideToEnd", SlideToEnd, 2)
            .Field("direction", GetDirection, SetDirection)
            .Field("align", GetAlign, SetAlign)
            .Field("padding", GetPadding, SetPadding)
            .Field("spacing", GetSpacing, SetSpacing)
            .Field("poolSize", GetPoolSize, SetPoolSize)
            .Field("maxSize", GetMaxSize, SetMaxSize)
            .Field("refreshThreshold", GetRefreshThreshold, SetRefreshThreshold)
            .Field("debugSize", GetDebugSize, SetDebugSize)
            .Field("prefab", GetPrefab, SetPrefab)
            .Field("view", GetView, SetView)
            .Field("content", GetContent, SetContent)
            .Field("RectContent", GetRectContent)
            .Equality()
            .End();
    }

    private static UIList Self(LuaCall c) => c.Self<UIList>();

    private static int RefreshContentSize(LuaCall c) => c.Push(Self(c).refreshContentSize());

    private static int RefreshPositions(LuaCall c) => c.Push(Self(c).refreshPositions());

    private static int RefreshView(LuaCall c)
    {
        Self(c).refreshView(c.Count >= 2 && c.CheckBool(2));
        return 0;
    }

    private static int AddItem(LuaCall c) => c.PushObject(Self(c).addItem(c.Rest(2)));

    private static int RemoveItem(LuaCall c)
    {
        Self(c).removeItem(c.CheckObject<UIList.Item>(2));
        return 0;
    }

    private static int RemoveAt(LuaCall c)
    {
        Self(c).removeAt(c.CheckInt(2));
        return 0;
    }

    private static int Refresh(LuaCall c)
    {
        Self(c).refresh(c.Count < 2 || c.CheckBool(2));
        return 0;
    }

    private static int RefreshItem(LuaCall c)
    {
        Self(c).refreshItem(c.CheckObject<UIList.Item>(2));
        return 0;
    }

    private static int Clear(LuaCall c)
    {
        Self(c).clear();
        return 0;
    }

    private static int GetItemList(LuaCall c) => c.PushArray(Self(c).getItemList());

    private static int GetItemCount(LuaCall c) => c.Push(Self(c).getItemCount());

    private static int GetItem(LuaCall c) => c.PushObject(Self(c).getItem(c.CheckInt(2)));

    /// <summary>callback(item, args...) for each entry, without a self table.</summary>
    private static int LoopItems(LuaCall c)
    {
        var list = Self(c);
        using var fn = c.CheckFunction(2) ?? throw new ArgumentException("loopItems needs a function.");
        list.loopItems(item =>
        {
            var args = item.args ?? [];
            var call = new object?[args.Length + 1];
            call[0] = item;
            args.CopyTo(call, 1);
            fn.Call(call);
        });
        return 0;
    }

    private static int MoveTo(LuaCall c)
    {
        Self(c).moveTo(c.CheckObject<UIList.Item>(2));
        return 0;
    }

    private static int SlideTo(LuaCall c)
    {
        var list = Self(c);
        var item = c.CheckObject<UIList.Item>(2);
        var done = c.Count >= 3 ? Once(c.CheckFunction(3)) : null;
        var time = c.Count >= 4 ? c.CheckFloat(4) : 0.5f;
        list.slideTo(item, done, time);
        return 0;
    }

    private static int SlideToEnd(LuaCall c)
    {
        Self(c).slideToEnd(Once(c.CheckFunction(2)));
        return 0;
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

    private static int GetDirection(LuaCall c) => c.PushEnum(Self(c).direction);

    private static int SetDirection(LuaCall c)
    {
        Self(c).direction = c.CheckEnum<UIList.Direction>(2);
        return 0;
    }

    private static int GetAlign(LuaCall c) => c.PushEnum(Self(c).align);

    private static int SetAlign(LuaCall c)
    {
        Self(c).align = c.CheckEnum<UIList.Align>(2);
        return 0;
    }

    private static int GetPadding(LuaCall c) => c.PushObject(Self(c).padding);

    private static int SetPadding(LuaCall c)
    {
        Self(c).padding = RectPaddingBinding.Check(c, 2);
        return 0;
    }

    private static int GetSpacing(LuaCall c) => c.Push(Self(c).spacing);

    private static int SetSpacing(LuaCall c)
    {
        Self(c).spacing = c.CheckVector2(2);
        return 0;
    }

    private static int GetPoolSize(LuaCall c) => c.Push(Self(c).poolSize);

    private static int SetPoolSize(LuaCall c)
    {
        Self(c).poolSize = c.CheckInt(2);
        return 0;
    }

    private static int GetMaxSize(LuaCall c) => c.Push(Self(c).maxSize);

    private static int SetMaxSize(LuaCall c)
    {
        Self(c).maxSize = c.CheckInt(2);
        return 0;
    }

    private static int GetRefreshThreshold(LuaCall c) => c.Push(Self(c).refreshThreshold);

    private static int SetRefreshThreshold(LuaCall c)
    {
        Self(c).refreshThreshold = c.CheckFloat(2);
        return 0;
    }

    private static int GetDebugSize(LuaCall c) => c.Push(Self(c).debugSize);

    private static int SetDebugSize(LuaCall c)
    {
        Self(c).debugSize = c.CheckFloat(2);
        return 0;
    }

    private static int GetPrefab(LuaCall c) => c.PushObject(Self(c).prefab);

    private static int SetPrefab(LuaCall c)
    {
        Self(c).prefab = c.CheckObject<SceneObject>(2);
        return 0;
    }

    private static int GetView(LuaCall c) => c.PushObject(Self(c).view);

    private static int SetView(LuaCall c)
    {
        Self(c).view = c.CheckObject<SceneObject>(2);
        return 0;
    }

    private static int GetContent(LuaCall c) => c.PushObject(Self(c).content);

    private static int SetContent(LuaCall c)
    {
        Self(c).content = c.CheckObject<SceneObject>(2);
        return 0;
    }

    private static int GetRectContent(LuaCall c) => c.PushObject(Self(c).RectContent);
}
