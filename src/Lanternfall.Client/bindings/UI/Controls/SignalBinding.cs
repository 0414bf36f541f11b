using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Signal</c>: a button's click event. <c>Listen(fn)</c> takes a Lua function.</summary>
internal static class SignalBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Signal>("Signal", global: false)
        .Method("Listen", static (Signal e, LuaFunction? fn) => e.Listen(ControlBindings.Listener(fn)))
        .Method("ClearListeners", static (Signal e) => e.ClearListeners())
        .Method("Emit", static (Signal e) => e.Emit()).MayCallLua()
        .Field("listenerTotal", static (Signal e) => e.ListenerTotal)
        .End();
}
