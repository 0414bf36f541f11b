/*
 * Gives Lua scripts the members shared by engine components, and serves as the base class the
 * control wraps build on. Lookups by type name start from the component's own scene object and go
 * through the name table in EngineWraps, so they accept the same names as the lookups on
 * GameObject.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>The Lua class <c>Component</c>: what every component answers to.</summary>
internal static class ComponentWrap
{
    public static void Register(LuaRegistrar r) => r.Class<Component>("Component")
        .Method("GetComponent", GetComponent, 2)
        .Method("GetComponentInChildren", GetComponentInChildren, 2)
        .Field("gameObject", GetGameObject)
        .Field("transform", GetTransform)
        .Field("name", GetName, SetName)
        .Field("enabled", GetEnabled, SetEnabled)
        .Field("isActiveAndEnabled", GetIsActiveAndEnabled)
        .Equality()
        .End();

    /// <summary>
    /// A name missing from the table raises an ArgumentException, while a known type that is not on
    /// the object gives a null result, so a misspelled name does not look like an absent component.
    /// </summary>
    private static int GetComponent(LuaCall c) => c.PushObject(EngineWraps.GetComponent(c.Self<Component>().GameObject, c.CheckString(2)));

    private static int GetComponentInChildren(LuaCall c) => c.PushObject(EngineWraps.GetComponentInChildren(c.Self<Component>().GameObject, c.CheckString(2)));

    private static int GetGameObject(LuaCall c) => c.PushObject(c.Self<Component>().GameObject);

    private static int GetTransform(LuaCall c) => c.PushObject(c.Self<Component>().Transform);

    private static int GetName(LuaCall c) => c.Push(c.Self<Component>().Name);

    private static int SetName(LuaCall c)
    {
        c.Self<Component>().Name = c.CheckString(2);
        return 0;
    }

    private static int GetEnabled(LuaCall c) => c.Push(c.Self<Component>().Enabled);

    private static int SetEnabled(LuaCall c)
    {
        c.Self<Component>().Enabled = c.CheckBool(2);
        return 0;
    }

    /// <summary>
    /// Read-only for scripts, unlike enabled, which has a setter.
    /// </summary>
    private static int GetIsActiveAndEnabled(LuaCall c) => c.Push(c.Self<Component>().IsActiveAndEnabled);
}
