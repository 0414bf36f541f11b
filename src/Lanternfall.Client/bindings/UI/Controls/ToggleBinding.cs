/*
 * Lets Lua switch a toggle, assign its group and graphic, and listen for changes.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Toggle</c>.</summary>
internal static class ToggleBinding
{
    /// <summary>
    /// Assigning isOn can notify listeners and is classic; SetIsOnWithoutNotify is the quiet route.
    /// group and graphic accept null, which leaves the toggle without one.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Toggle>("Toggle")
        .Method("SetIsOnWithoutNotify", static (Toggle t, bool v) => t.SetIsOnWithoutNotify(v))
        .Field("isOn", static (Toggle t) => t.IsOn, static (Toggle t, bool v) => t.IsOn = v).Classic()
        .Field("group", static (Toggle t) => t.Group, static (Toggle t, ToggleGroup? v) => t.Group = v)
        .Field("graphic", static (Toggle t) => t.Graphic, static (Toggle t, Graphic? v) => t.Graphic = v)
        .Field("onValueChanged", static (Toggle t) => t.OnValueChanged)
        .Equality()
        .End();
}
