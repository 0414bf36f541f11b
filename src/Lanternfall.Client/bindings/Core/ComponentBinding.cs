/*
 * Exposes to Lua what components share, with lookups of sibling and child components passed to
 * EngineBindings.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Component</c>: what every component answers to.</summary>
internal static class ComponentBinding
{
    /// <summary>
    /// Both lookups start from the component's scene object and take a name known to
    /// EngineBindings. An unknown name throws an ArgumentException, while a known type that is not
    /// present gives back null. Names are matched by exact case.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Component>("Component")
        .Method("GetComponent", static (Component c, string type) => EngineBindings.GetComponent(c.SceneObject, type))
        .Method("GetComponentInChildren", static (Component c, string type) => EngineBindings.GetComponentInChildren(c.SceneObject, type))
        .Field("sceneObject", static (Component c) => c.SceneObject)
        .Field("transform", static (Component c) => c.Transform)
        .Field("name", static (Component c) => c.Name, static (Component c, string v) => c.Name = v)
        // Enabling and disabling run the component's callbacks, which may be scripts.
        .Field("enabled", static (Component c) => c.Enabled, static (Component c, bool v) => c.Enabled = v).Classic()
        .Field("isActiveAndEnabled", static (Component c) => c.IsActiveAndEnabled)
        .Equality()
        .End();
}
