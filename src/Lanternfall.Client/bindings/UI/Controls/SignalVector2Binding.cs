using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEventVector2</c>: the event of a scroll position; <c>Listen(fn)</c> calls fn with the new value.</summary>
internal static class SignalVector2Binding
{
    public static void Register(LuaRegistrar r) => r.Class<Signal<Vector2>>("UIEventVector2", global: false)
        .Method("Listen", static (Signal<Vector2> e, LuaFunction? fn) => e.Listen(ControlBindings.Listener<Vector2>(fn)))
        .Method("ClearListeners", static (Signal<Vector2> e) => e.ClearListeners())
        .Method("Emit", static (Signal<Vector2> e, Vector2 value) => e.Emit(value)).MayCallLua()
        .Field("listenerTotal", static (Signal<Vector2> e) => e.ListenerTotal)
        .End();
}
