using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEventString</c>: the event of a field's text; <c>Listen(fn)</c> calls fn with the new value.</summary>
internal static class SignalStringBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Signal<string>>("UIEventString", global: false)
        .Method("Listen", static (Signal<string> e, LuaFunction? fn) => e.Listen(ControlBindings.Listener<string>(fn)))
        .Method("ClearListeners", static (Signal<string> e) => e.ClearListeners())
        .Method("Emit", static (Signal<string> e, string value) => e.Emit(value)).MayCallLua()
        .Field("listenerTotal", static (Signal<string> e) => e.ListenerTotal)
        .End();
}
