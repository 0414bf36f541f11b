using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEventFloat</c>: the event of a slider's value; <c>Listen(fn)</c> calls fn with the new value.</summary>
internal static class SignalFloatBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Signal<float>>("UIEventFloat", global: false)
        .Method("Listen", static (Signal<float> e, LuaFunction? fn) => e.Listen(ControlBindings.Listener<float>(fn)))
        .Method("ClearListeners", static (Signal<float> e) => e.ClearListeners())
        .Method("Emit", static (Signal<float> e, float value) => e.Emit(value)).MayCallLua()
        .Field("listenerTotal", static (Signal<float> e) => e.ListenerTotal)
        .End();
}
