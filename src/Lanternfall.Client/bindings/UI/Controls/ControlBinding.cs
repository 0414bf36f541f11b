/*
 * Registers the members shared by controls, covering usability, selection and the visual they act
 * on.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Control</c>: what every control answers to. Selecting fires the event system's handlers.</summary>
internal static class ControlBinding
{
    /// <summary>
    /// The method IsUsable() and the field usable read different engine members, so do not swap one
    /// for the other. Assigning nil to targetVisual is accepted and passes null.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Control>("Control")
        .Method("IsUsable", static (Control s) => s.IsUsable())
        .Method("Select", static (Control s) => s.Select()).MayCallLua()
        .Field("usable", static (Control s) => s.Usable, static (Control s, bool v) => s.Usable = v).MayCallLua()
        .Field("targetVisual", static (Control s) => s.TargetVisual, static (Control s, Visual? v) => s.TargetVisual = v)
        .Field("isPressed", static (Control s) => s.IsPressed)
        .Field("isSelected", static (Control s) => s.IsSelected)
        .Equality()
        .End();
}
