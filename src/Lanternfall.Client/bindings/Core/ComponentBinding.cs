using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Component</c>: what every component answers to.</summary>
internal static class ComponentBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Component>("Component")
        .Method("GetComponent", GetComponent, 2)
        .Method("GetComponentInChildren", GetComponentInChildren, 2)
        .Field("sceneObject", GetSceneObject)
        .Field("transform", GetTransform)
        .Field("name", GetName, SetName)
        .Field("enabled", GetEnabled, SetEnabled)
        .Field("isActiveAndEnabled", GetIsActiveAndEnabled)
        .Equality()
        .End();

    private static int GetComponent(LuaCall c) => c.PushObject(EngineBindings.GetComponent(c.Self<Component>().SceneObject, c.CheckString(2)));

    private static int GetComponentInChildren(LuaCall c) => c.PushObject(EngineBindings.GetComponentInChildren(c.Self<Component>().SceneObject, c.CheckString(2)));

    private static int GetSceneObject(LuaCall c) => c.PushObject(c.Self<Component>().SceneObject);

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

    private static int GetIsActiveAndEnabled(LuaCall c) => c.Push(c.Self<Component>().IsActiveAndEnabled);
}
