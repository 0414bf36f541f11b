/*
 * Lets Lua scripts act out pointer events by forwarding each Lua method to the virtual handler of
 * the same name, so a call on a derived widget runs that widget's override, while a plain
 * EventSender does nothing.
 */
using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The Lua class <c>EventSender</c>: the six pointer handlers, which scripts may call with or without event data.</summary>
internal static class EventSenderBinding
{
    public static void Register(LuaRegistrar r)
    {
        // A script may leave the event out, so an override reached through these lambdas has to
        // accept null.
        r.Class<EventSender>("EventSender")
            .Method("OnPointerDown", static (EventSender s, PointerEvent? eventData) => s.OnPointerDown(eventData))
            .Method("OnPointerUp", static (EventSender s, PointerEvent? eventData) => s.OnPointerUp(eventData))
            .Method("OnPointerClick", static (EventSender s, PointerEvent? eventData) => s.OnPointerClick(eventData))
            .Method("OnBeginDrag", static (EventSender s, PointerEvent? eventData) => s.OnBeginDrag(eventData))
            .Method("OnEndDrag", static (EventSender s, PointerEvent? eventData) => s.OnEndDrag(eventData))
            .Method("OnDrag", static (EventSender s, PointerEvent? eventData) => s.OnDrag(eventData))
            .Equality()
            .End();
    }
}
