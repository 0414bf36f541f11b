using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>SceneObject</c>: scene objects.</summary>
internal static class SceneObjectBinding
{
    public static void Register(LuaRegistrar r) => r.Class<SceneObject>("SceneObject")
        .Constructor(New, 0, 1)
        .Function("CreateUi", CreateUi, 1, 2)
        .Function("Find", Find, 1)
        .Function("Destroy", Destroy, 1)
        .Function("DestroyImmediate", DestroyImmediate, 1)
        .Function("Copy", Copy, 1, 3)
        .Function("KeepAcrossScenes", KeepAcrossScenes, 1)
        .Method("SetActive", SetActive, 2)
        .Method("GetComponent", GetComponent, 2)
        .Method("GetComponentInChildren", GetComponentInChildren, 2)
        .Method("AddComponent", AddComponent, 2)
        .Field("name", GetName, SetName)
        .Field("activeSelf", GetActiveSelf)
        .Field("activeInHierarchy", GetActiveInHierarchy)
        .Field("transform", GetTransform)
        .Equality()
        .End();

    private static int New(LuaCall c) => c.PushObject(new SceneObject(c.Count >= 1 ? c.CheckString(1) : "SceneObject"));

    /// <summary>CreateUi(name [, parent]): a UI object, whose transform is a UI rectangle.</summary>
    private static int CreateUi(LuaCall c) => c.PushObject(SceneObject.CreateUi(c.CheckString(1), c.Count >= 2 ? c.CheckObject<Transform>(2) : null));

    private static int Find(LuaCall c) => c.PushObject(SceneObject.Find(c.CheckString(1)));

    private static int Destroy(LuaCall c)
    {
        EngineObject.Destroy(c.CheckObject<EngineObject>(1));
        return 0;
    }

    private static int DestroyImmediate(LuaCall c)
    {
        EngineObject.DestroyImmediate(c.CheckObject<EngineObject>(1));
        return 0;
    }

    private static int Copy(LuaCall c)
    {
        var original = c.CheckObject<SceneObject>(1) ?? throw new ArgumentException("Copy needs an object to copy.");
        var parent = c.Count >= 2 ? c.CheckObject<Transform>(2) : null;
        var stays = c.Count >= 3 && c.CheckBool(3);
        return c.PushObject(EngineObject.Copy(original, parent, stays));
    }

    private static int KeepAcrossScenes(LuaCall c)
    {
        var target = c.CheckObject<EngineObject>(1);
        if (target is not null)
        {
            EngineObject.KeepAcrossScenes(target);
        }

        return 0;
    }

    private static int SetActive(LuaCall c)
    {
        c.Self<SceneObject>().SetActive(c.CheckBool(2));
        return 0;
    }

    private static int GetComponent(LuaCall c) => c.PushObject(EngineBindings.GetComponent(c.Self<SceneObject>(), c.CheckString(2)));

    private static int GetComponentInChildren(LuaCall c) => c.PushObject(EngineBindings.GetComponentInChildren(c.Self<SceneObject>(), c.CheckString(2)));

    private static int AddComponent(LuaCall c) => c.PushObject(EngineBindings.AddComponent(c.Self<SceneObject>(), c.CheckString(2)));

    private static int GetName(LuaCall c) => c.Push(c.Self<SceneObject>().Name);

    private static int SetName(LuaCall c)
    {
        c.Self<SceneObject>().Name = c.CheckString(2);
        return 0;
    }

    private static int GetActiveSelf(LuaCall c) => c.Push(c.Self<SceneObject>().ActiveSelf);

    private static int GetActiveInHierarchy(LuaCall c) => c.Push(c.Self<SceneObject>().ActiveInHierarchy);

    private static int GetTransform(LuaCall c) => c.PushObject(c.Self<SceneObject>().Transform);
}
