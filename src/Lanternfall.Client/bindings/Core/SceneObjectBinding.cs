/*
 * Lets scripts create, find, copy, show and destroy scene objects and reach their components by
 * type name. Component calls go to EngineBindings, which checks the name against the component
 * registry and throws if scripts may not use it. Lifetime calls go to the engine's EngineObject.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>SceneObject</c>: scene objects.</summary>
internal static class SceneObjectBinding
{
    /// <summary>
    /// Destroy, DestroyAtOnce and KeepAcrossScenes take an EngineObject, so they are not limited to
    /// scene objects. Copy rejects null before the engine is called, and its keepWorldPlace is
    /// false by default, the reverse of Placement's MoveUnder. SetShown carries MayCallLua because
    /// showing or hiding can run script callbacks.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<SceneObject>("SceneObject")
        .Constructor(static (string name = "SceneObject") => new SceneObject(name))
        .Function("CreateUI", static (string name, Placement? parent = null) => SceneObject.CreateUI(name, parent))
        .Function("Find", static (string name) => SceneObject.Find(name))
        .Function("Destroy", static (EngineObject? o) => EngineObject.Destroy(o))
        .Function("DestroyAtOnce", static (EngineObject? o) => EngineObject.DestroyAtOnce(o))
        .Function("Copy", static (SceneObject? original, Placement? parent = null, bool keepWorldPlace = false) =>
            EngineObject.Copy(original ?? throw new ArgumentException("Copy needs an object to copy."), parent, keepWorldPlace))
        .Function("KeepAcrossScenes", static (EngineObject? o) => KeepAcrossScenes(o))
        .Method("SetShown", static (SceneObject o, bool active) => o.SetShown(active)).MayCallLua()
        .Method("FindComponent", static (SceneObject o, string type) => EngineBindings.FindComponent(o, type))
        .Method("FindComponentBelow", static (SceneObject o, string type) => EngineBindings.FindComponentBelow(o, type))
        .Method("AttachComponent", static (SceneObject o, string type) => EngineBindings.AttachComponent(o, type))
        .Field("name", static (SceneObject o) => o.Name, static (SceneObject o, string v) => o.Name = v)
        .Field("isShown", static (SceneObject o) => o.IsShown)
        .Field("isShownInTree", static (SceneObject o) => o.IsShownInTree)
        .Field("placement", static (SceneObject o) => o.Placement)
        .Equality()
        .End();

    /// <summary>
    /// Null is ignored without an error here, whereas Copy throws for it.
    /// </summary>
    private static void KeepAcrossScenes(EngineObject? target)
    {
        if (target is not null)
        {
            EngineObject.KeepAcrossScenes(target);
        }
    }
}
