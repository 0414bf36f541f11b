using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

/// <summary>The Lua class <c>UIList.Item</c>, inside the <c>UIList</c> table: <c>New()</c> and eight read/write fields.</summary>
internal static class UIListItemBinding
{
    public static void Register(LuaRegistrar r) => r.Class<UIList.Item>("UIList.Item")
        .Constructor(New)
        .Field("id", GetId, SetId)
        .Field("index", GetIndex, SetIndex)
        .Field("visible", GetVisible, SetVisible)
        .Field("dirty", GetDirty, SetDirty)
        .Field("x", GetX, SetX)
        .Field("y", GetY, SetY)
        .Field("go", GetGo, SetGo)
        .Field("args", GetArgs, SetArgs)
        .End();

    private static UIList.Item Self(LuaCall c) => c.Self<UIList.Item>();

    private static int New(LuaCall c) => c.PushObject(new UIList.Item());

    private static int GetId(LuaCall c) => c.Push(Self(c).id);

    private static int SetId(LuaCall c)
    {
        Self(c).id = c.CheckInt(2);
        return 0;
    }

    private static int GetIndex(LuaCall c) => c.Push(Self(c).index);

    private static int SetIndex(LuaCall c)
    {
        Self(c).index = c.CheckInt(2);
        return 0;
    }

    private static int GetVisible(LuaCall c) => c.Push(Self(c).visible);

    private static int SetVisible(LuaCall c)
    {
        Self(c).visible = c.CheckBool(2);
        return 0;
    }

    private static int GetDirty(LuaCall c) => c.Push(Self(c).dirty);

    private static int SetDirty(LuaCall c)
    {
        Self(c).dirty = c.CheckBool(2);
        return 0;
    }

    private static int GetX(LuaCall c) => c.Push(Self(c).x);

    private static int SetX(LuaCall c)
    {
        Self(c).x = c.CheckFloat(2);
        return 0;
    }

    private static int GetY(LuaCall c) => c.Push(Self(c).y);

    private static int SetY(LuaCall c)
    {
        Self(c).y = c.CheckFloat(2);
        return 0;
    }

    private static int GetGo(LuaCall c) => c.PushObject(Self(c).go);

    private static int SetGo(LuaCall c)
    {
        Self(c).go = c.CheckObject<SceneObject>(2);
        return 0;
    }

    private static int GetArgs(LuaCall c) => c.PushArray(Self(c).args);

    private static int SetArgs(LuaCall c)
    {
        Self(c).args = c.CheckArray(2);
        return 0;
    }
}
