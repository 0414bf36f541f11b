using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Component</c>: what every component answers to.</summary>
internal static class ComponentBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Component>("Component")
        .Method("FindComponent", static (Component c, string type) => EngineBindings.FindComponent(c.SceneObject, type))
        .Method("FindComponentBelow", static (Component c, string type) => EngineBindings.FindComponentBelow(c.SceneObject, type))
        .Field("sceneObject", static (Component c) => c.SceneObject)
        .Field("placement", static (Component c) => c.Placement)
        .Field("name", static (Component c) => c.Name, static (Component c, string v) => c.Name = v)
        // Enabling and disabling run the component's callbacks, which may be scripts.
        .Field("enabled", static (Component c) => c.Enabled, static (Component c, bool v) => c.Enabled = v).MayCallLua()
        .Field("isLive", static (Component c) => c.IsLive)
        .Equality()
        .End();
}
