/*
 * Exposes to Lua the part events have in common: marking one as used, reading that mark, and
 * reading or changing the selected object, which may be nil.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>EventData</c>: what every event-system event carries.</summary>
internal static class EventDataBinding
{
    public static void Register(LuaRegistrar r) => r.Class<EventData>("EventData")
        .Method("Use", static (EventData e) => e.Use())
        .Field("used", static (EventData e) => e.Used)
        .Field("selectedObject", static (EventData e) => e.SelectedObject, static (EventData e, SceneObject? v) => e.SelectedObject = v)
        .End();
}
