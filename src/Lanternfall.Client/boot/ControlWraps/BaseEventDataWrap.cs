/*
 * Exposes the engine's event data to Lua through one registration and small callbacks, each of
 * which takes the event with Self and leaves index 2 for a value the script passes.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>The Lua class <c>BaseEventData</c>: what every event-system event carries.</summary>
internal static class BaseEventDataWrap
{
    /// <summary>
    /// The count 1 for Use covers the event itself; used has a getter alone, so scripts cannot
    /// assign it.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<BaseEventData>("BaseEventData")
        .Method("Use", Use, 1)
        .Field("used", GetUsed)
        .Field("selectedObject", GetSelectedObject, SetSelectedObject)
        .End();

    private static int Use(LuaCall c)
    {
        c.Self<BaseEventData>().Use();
        return 0;
    }

    private static int GetUsed(LuaCall c) => c.Push(c.Self<BaseEventData>().Used);

    private static int GetSelectedObject(LuaCall c) => c.PushObject(c.Self<BaseEventData>().SelectedObject);

    private static int SetSelectedObject(LuaCall c)
    {
        c.Self<BaseEventData>().SelectedObject = c.CheckObject<GameObject>(2);
        return 0;
    }
}
