using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEventVector2</c>: the event of a scroll position; <c>AddListener(fn)</c> calls fn with the new value.</summary>
internal static class UIEventVector2Binding
{
    public static void Register(LuaRegistrar r) => r.Class<UIEvent<Vector2>>("UIEventVector2", global: false)
        .Method("AddListener", static (UIEvent<Vector2> e, LuaFunction? fn) => e.AddListener(ControlBindings.Listener<Vector2>(fn)))
        .Method("RemoveAllListeners", static (UIEvent<Vector2> e) => e.RemoveAllListeners())
        .Method("Invoke", static (UIEvent<Vector2> e, Vector2 value) => e.Invoke(value)).Classic()
        .Field("listenerCount", static (UIEvent<Vector2> e) => e.ListenerCount)
        .End();
}
