using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEventString</c>: the event of a field's text; <c>AddListener(fn)</c> calls fn with the new value.</summary>
internal static class UIEventStringBinding
{
    public static void Register(LuaRegistrar r) => r.Class<UIEvent<string>>("UIEventString", global: false)
        .Method("AddListener", static (UIEvent<string> e, LuaFunction? fn) => e.AddListener(ControlBindings.Listener<string>(fn)))
        .Method("RemoveAllListeners", static (UIEvent<string> e) => e.RemoveAllListeners())
        .Method("Invoke", static (UIEvent<string> e, string value) => e.Invoke(value)).Classic()
        .Field("listenerCount", static (UIEvent<string> e) => e.ListenerCount)
        .End();
}
