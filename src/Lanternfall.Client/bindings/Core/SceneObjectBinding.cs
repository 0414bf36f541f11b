/*
 * Exposes scene objects to Lua: making, finding, copying and destroying them, and reaching their
 * components. Component names are resolved by EngineBindings, which throws for an unknown name
 * and, in AddComponent, for a type that may only be looked up. Registered before the component and
 * transform classes.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>SceneObject</c>: scene objects.</summary>
internal static class SceneObjectBinding
{
    /// <summary>
    /// Copy throws on a nil original, while its parent may be left out and worldPositionStays is
    /// then false, unlike Transform's SetParent, where it defaults to true. SetActive is marked
    /// Classic like the enabled field of Component, whose callbacks may be scripts.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<SceneObject>("SceneObject")
        .Constructor(static (string name = "SceneObject") => new SceneObject(name))
        .Function("CreateUi", static (string name, Transform? parent = null) => SceneObject.CreateUi(name, parent))
        .Function("Find", static (string name) => SceneObject.Find(name))
        .Function("Destroy", static (EngineObject? o) => EngineObject.Destroy(o))
        .Function("DestroyImmediate", static (EngineObject? o) => EngineObject.DestroyImmediate(o))
        .Function("Copy", static (SceneObject? original, Transform? parent = null, bool worldPositionStays = false) =>
            EngineObject.Copy(original ?? throw new ArgumentException("Copy needs an object to copy."), parent, worldPositionStays))
        .Function("KeepAcrossScenes", static (EngineObject? o) => KeepAcrossScenes(o))
        .Method("SetActive", static (SceneObject o, bool active) => o.SetActive(active)).Classic()
        .Method("GetComponent", static (SceneObject o, string type) => EngineBindings.GetComponent(o, type))
        .Method("GetComponentInChildren", static (SceneObject o, string type) => EngineBindings.GetComponentInChildren(o, type))
        .Method("AddComponent", static (SceneObject o, string type) => EngineBindings.AddComponent(o, type))
        .Field("name", static (SceneObject o) => o.Name, static (SceneObject o, string v) => o.Name = v)
        .Field("activeSelf", static (SceneObject o) => o.ActiveSelf)
        .Field("activeInHierarchy", static (SceneObject o) => o.ActiveInHierarchy)
        .Field("transform", static (SceneObject o) => o.Transform)
        .Equality()
        .End();

    /// <summary>
    /// Accepts nil from a script and does nothing with it, so that a caller need not test the
    /// object first.
    /// </summary>
    private static void KeepAcrossScenes(EngineObject? target)
    {
        if (target is not null)
        {
            EngineObject.KeepAcrossScenes(target);
        }
    }
}
