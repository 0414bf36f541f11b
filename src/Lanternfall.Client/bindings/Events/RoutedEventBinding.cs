/*
 * Lets scripts see whether an event was consumed, consume it, and read or set the focused object.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>RoutedEvent</c>: what every event-system event carries.</summary>
internal static class RoutedEventBinding
{
    /// <summary>
    /// The consumed field has no setter, so scripts can mark an event only through Consume and
    /// can't take the mark back here.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<RoutedEvent>("RoutedEvent")
        .Method("Consume", static (RoutedEvent e) => e.Consume())
        .Field("consumed", static (RoutedEvent e) => e.Consumed)
        .Field("focused", static (RoutedEvent e) => e.Focused, static (RoutedEvent e, SceneObject? v) => e.Focused = v)
        .End();
}
