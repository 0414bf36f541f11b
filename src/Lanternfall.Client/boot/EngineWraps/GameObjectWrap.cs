/*
 * Lets Lua scripts create, find, copy, destroy and query scene objects. Functions registered with
 * Function are called without an instance, so their arguments start at index 1; those registered
 * with Method have the object at 1 and their arguments from 2. The registered counts include that
 * object, so SetActive is declared with 2 for one flag. Component access by type name is handed to
 * EngineWraps, which holds the known names.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>The Lua class <c>GameObject</c>: scene objects.</summary>
internal static class GameObjectWrap
{
    public static void Register(LuaRegistrar r) => r.Class<GameObject>("GameObject")
        .Constructor(New, 0, 1)
        .Function("Find", Find, 1)
        .Function("Destroy", Destroy, 1)
        .Function("DestroyImmediate", DestroyImmediate, 1)
        .Function("Instantiate", Instantiate, 1, 3)
        .Function("DontDestroyOnLoad", DontDestroyOnLoad, 1)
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

    /// <summary>
    /// The name is optional: with no argument the object is called "GameObject".
    /// </summary>
    private static int New(LuaCall c) => c.PushObject(new GameObject(c.Count >= 1 ? c.CheckString(1) : "GameObject"));

    private static int Find(LuaCall c) => c.PushObject(GameObject.Find(c.CheckString(1)));

    private static int Destroy(LuaCall c)
    {
        // Checked as EngineObject, the base type, so the argument is not limited to scene objects.
        EngineObject.Destroy(c.CheckObject<EngineObject>(1));
        return 0;
    }

    private static int DestroyImmediate(LuaCall c)
    {
        EngineObject.DestroyImmediate(c.CheckObject<EngineObject>(1));
        return 0;
    }

    private static int Instantiate(LuaCall c)
    {
        // The object to copy is required, so null stops the call here.
        var original = c.CheckObject<GameObject>(1) ?? throw new ArgumentException("Instantiate needs an object to copy.");
        // Count guards each optional argument: with one argument, parent is null and stays is
        // false; with two, only stays keeps its default.
        var parent = c.Count >= 2 ? c.CheckObject<Transform>(2) : null;
        var stays = c.Count >= 3 && c.CheckBool(3);
        return c.PushObject(EngineObject.Instantiate(original, parent, stays));
    }

    private static int DontDestroyOnLoad(LuaCall c)
    {
        var target = c.CheckObject<EngineObject>(1);
        // A null target is skipped without an error, whereas Instantiate throws for one.
        if (target is not null)
        {
            EngineObject.DontDestroyOnLoad(target);
        }

        return 0;
    }

    private static int SetActive(LuaCall c)
    {
        c.Self<GameObject>().SetActive(c.CheckBool(2));
        return 0;
    }

    private static int GetComponent(LuaCall c) => c.PushObject(EngineWraps.GetComponent(c.Self<GameObject>(), c.CheckString(2)));

    private static int GetComponentInChildren(LuaCall c) => c.PushObject(EngineWraps.GetComponentInChildren(c.Self<GameObject>(), c.CheckString(2)));

    /// <summary>
    /// Stricter than the lookups: "Transform" and "Graphic" can be found by name, but adding them
    /// throws, since EngineWraps registers them without an add function.
    /// </summary>
    private static int AddComponent(LuaCall c) => c.PushObject(EngineWraps.AddComponent(c.Self<GameObject>(), c.CheckString(2)));

    private static int GetName(LuaCall c) => c.Push(c.Self<GameObject>().Name);

    private static int SetName(LuaCall c)
    {
        c.Self<GameObject>().Name = c.CheckString(2);
        return 0;
    }

    private static int GetActiveSelf(LuaCall c) => c.Push(c.Self<GameObject>().ActiveSelf);

    private static int GetActiveInHierarchy(LuaCall c) => c.Push(c.Self<GameObject>().ActiveInHierarchy);

    private static int GetTransform(LuaCall c) => c.PushObject(c.Self<GameObject>().Transform);
}
