using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The callback constructor <c>ValueCallback.New(f)</c>: calls f(value) at each step. Made once, it can be given to many motions.</summary>
internal static class ValueCallbackBinding
{
    public static void Register(LuaRegistrar r) => r.Class<LuaValueCallback>("ValueCallback")
        .Constructor(static (LuaFunction f) => new LuaValueCallback(f))
        .End();
}
