using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEventBool</c>: the event of a toggle's state; <c>AddListener(fn)</c> calls fn with the new value.</summary>
internal static class UIEventBoolBinding
{
    public static void Register(LuaRegistrar r) => r.Class<UIEvent<bool>>("UIEventBool", global: false)
        .Method("AddListener", static (UIEvent<bool> e, LuaFunction? fn) => e.AddListener(ControlBindings.Listener<bool>(fn)))
        .Method("RemoveAllListeners", static (UIEvent<bool> e) => e.RemoveAllListeners())
        .Method("Invoke", static (UIEvent<bool> e, bool value) => e.Invoke(value)).Classic()
        .Field("listenerCount", static (UIEvent<bool> e) => e.ListenerCount)
        .End();
}
