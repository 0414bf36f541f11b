using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEventFloat</c>: the event of a slider's value; <c>AddListener(fn)</c> calls fn with the new value.</summary>
internal static class UIEventFloatBinding
{
    public static void Register(LuaRegistrar r) => r.Class<UIEvent<float>>("UIEventFloat", global: false)
        .Method("AddListener", static (UIEvent<float> e, LuaFunction? fn) => e.AddListener(ControlBindings.Listener<float>(fn)))
        .Method("RemoveAllListeners", static (UIEvent<float> e) => e.RemoveAllListeners())
        .Method("Invoke", static (UIEvent<float> e, float value) => e.Invoke(value)).Classic()
        .Field("listenerCount", static (UIEvent<float> e) => e.ListenerCount)
        .End();
}
