/*
 * Opens a UI panel to Lua, each entry forwarding to the CUIBase member of the same name. Scripts
 * set luaTab and args before the panel's first frame, when CUIBase reads them to call the table's
 * start and afterStart.
 */
using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The Lua class <c>CUIBase</c>; <c>lastClickObject</c> lives on the class table. The panel owns the references it is given.</summary>
internal static class CUIBaseBinding
{
    /// <summary>
    /// Assigning a different table to luaTab disposes the previous one, and a refused binding, such
    /// as a second AddClick on one object, disposes the function and table passed in.
    /// </summary>
    public static void Register(LuaRegistrar r)
    {
        // The strings are the names scripts use, so changing one breaks them without a C# compile
        // error.
        r.Class<CUIBase>("CUIBase")
            .Method("SetOpenCallArgs", static (CUIBase b, params object?[] args) => b.SetOpenCallArgs(args))
            .Method("AddSliderOnValueChanged", static (CUIBase b, SceneObject? go, LuaFunction? luafunc, LuaTable? lt = null) => b.AddSliderOnValueChanged(go, luafunc, lt))
            .Method("AddToggleOnVlaueChanged", static (CUIBase b, SceneObject? go, LuaFunction? luafunc, LuaTable? lt = null) => b.AddToggleOnVlaueChanged(go, luafunc, lt))
            .Method("AddInputFieldOnValueChanged", static (CUIBase b, SceneObject? go, LuaFunction? luafunc, LuaTable? lt = null) => b.AddInputFieldOnValueChanged(go, luafunc, lt))
            .Method("AddClick", static (CUIBase b, SceneObject? go, LuaFunction? luafunc, LuaTable? lt = null) => b.AddClick(go, luafunc, lt))
            .Method("RemoveClick", static (CUIBase b, SceneObject? go) => b.RemoveClick(go))
            .Field("luaTab", static (CUIBase b) => b.luaTab, static (CUIBase b, LuaTable? v) => b.luaTab = v)
            .Field("args", static (CUIBase b) => b.args, static (CUIBase b, object?[]? v) => b.args = v)
            .StaticField("lastClickObject", static () => CUIBase.lastClickObject, static (SceneObject? v) => CUIBase.lastClickObject = v)
            .Equality()
            .End();
    }
}
