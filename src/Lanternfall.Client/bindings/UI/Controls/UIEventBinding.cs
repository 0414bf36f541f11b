using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>UIEvent</c>: a button's click event. <c>AddListener(fn)</c> takes a Lua function.</summary>
internal static class UIEventBinding
{
    public static void Register(LuaRegistrar r) => r.Class<UIEvent>("UIEvent", global: false)
        .Method("AddListener", AddListener, 2)
        .Method("RemoveAllListeners", RemoveAllListeners, 1)
        .Method("Invoke", Invoke, 1)
        .Field("listenerCount", GetListenerCount)
        .End();

    private static int AddListener(LuaCall c)
    {
        var fn = c.CheckFunction(2) ?? throw new ArgumentException("AddListener needs a function.");
        c.Self<UIEvent>().AddListener(ControlBindings.Listener(fn));
        return 0;
    }

    private static int RemoveAllListeners(LuaCall c)
    {
        c.Self<UIEvent>().RemoveAllListeners();
        return 0;
    }

    private static int Invoke(LuaCall c)
    {
        c.Self<UIEvent>().Invoke();
        return 0;
    }

    private static int GetListenerCount(LuaCall c) => c.Push(c.Self<UIEvent>().ListenerCount);
}
