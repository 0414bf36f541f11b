using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>EventData</c>: what every event-system event carries.</summary>
internal static class EventDataBinding
{
    public static void Register(LuaRegistrar r) => r.Class<EventData>("EventData")
        .Method("Use", Use, 1)
        .Field("used", GetUsed)
        .Field("selectedObject", GetSelectedObject, SetSelectedObject)
        .End();

    private static int Use(LuaCall c)
    {
        c.Self<EventData>().Use();
        return 0;
    }

    private static int GetUsed(LuaCall c) => c.Push(c.Self<EventData>().Used);

    private static int GetSelectedObject(LuaCall c) => c.PushObject(c.Self<EventData>().SelectedObject);

    private static int SetSelectedObject(LuaCall c)
    {
        c.Self<EventData>().SelectedObject = c.CheckObject<SceneObject>(2);
        return 0;
    }
}
