using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEvent</c>: a button's click event. <c>AddListener(fn)</c> takes a Lua function.</summary>
internal static class UIEventBinding
{
    public static void Register(LuaRegistrar r) => r.Class<UIEvent>("UIEvent", global: false)
        .Method("AddListener", static (UIEvent e, LuaFunction? fn) => e.AddListener(ControlBindings.Listener(fn)))
        .Method("RemoveAllListeners", static (UIEvent e) => e.RemoveAllListeners())
        .Method("Invoke", static (UIEvent e) => e.Invoke()).Classic()
        .Field("listenerCount", static (UIEvent e) => e.ListenerCount)
        .End();
}
