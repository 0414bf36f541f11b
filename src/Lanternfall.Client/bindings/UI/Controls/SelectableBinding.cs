/*
 * Gives Lua the state and selection calls of the Selectable type, forwarding each to the engine
 * object.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Selectable</c>: what every control answers to. Selecting fires the event system's handlers.</summary>
internal static class SelectableBinding
{
    /// <summary>
    /// IsInteractable() calls an engine method and interactable reads a property, so the two are
    /// not interchangeable. isPressed and isSelected are read-only; a script selects a control by
    /// calling Select.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Selectable>("Selectable")
        .Method("IsInteractable", static (Selectable s) => s.IsInteractable())
        .Method("Select", static (Selectable s) => s.Select()).Classic()
        .Field("interactable", static (Selectable s) => s.Interactable, static (Selectable s, bool v) => s.Interactable = v).Classic()
        .Field("targetGraphic", static (Selectable s) => s.TargetGraphic, static (Selectable s, Graphic? v) => s.TargetGraphic = v)
        .Field("isPressed", static (Selectable s) => s.IsPressed)
        .Field("isSelected", static (Selectable s) => s.IsSelected)
        .Equality()
        .End();
}
