using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEventBool</c>: the event of a toggle's state; <c>Listen(fn)</c> calls fn with the new value.</summary>
internal static class SignalBoolBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Signal<bool>>("UIEventBool", global: false)
        .Method("Listen", static (Signal<bool> e, LuaFunction? fn) => e.Listen(ControlBindings.Listener<bool>(fn)))
        .Method("ClearListeners", static (Signal<bool> e) => e.ClearListeners())
        .Method("Emit", static (Signal<bool> e, bool value) => e.Emit(value)).MayCallLua()
        .Field("listenerTotal", static (Signal<bool> e) => e.ListenerTotal)
        .End();
}
