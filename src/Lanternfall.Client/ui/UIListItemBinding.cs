/*
 * Exposes list items to Lua scripts by giving the registrar a constructor and a getter and setter
 * for each field; the lambdas are static, so they hold no state and work only on the item passed
 * in.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The Lua class <c>UIList.Item</c>, inside the <c>UIList</c> table: <c>New()</c> and eight read/write fields.</summary>
internal static class UIListItemBinding
{
    /// <summary>
    /// Each setter is a plain assignment without a range check; go and args also accept null, while
    /// the other fields are value types.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<UIList.Item>("UIList.Item")
        .Constructor(static () => new UIList.Item())
        .Field("id", static (UIList.Item i) => i.id, static (UIList.Item i, int v) => i.id = v)
        .Field("index", static (UIList.Item i) => i.index, static (UIList.Item i, int v) => i.index = v)
        .Field("visible", static (UIList.Item i) => i.visible, static (UIList.Item i, bool v) => i.visible = v)
        .Field("dirty", static (UIList.Item i) => i.dirty, static (UIList.Item i, bool v) => i.dirty = v)
        .Field("x", static (UIList.Item i) => i.x, static (UIList.Item i, float v) => i.x = v)
        .Field("y", static (UIList.Item i) => i.y, static (UIList.Item i, float v) => i.y = v)
        .Field("go", static (UIList.Item i) => i.go, static (UIList.Item i, SceneObject? v) => i.go = v)
        .Field("args", static (UIList.Item i) => i.args, static (UIList.Item i, object?[]? v) => i.args = v)
        .End();
}
