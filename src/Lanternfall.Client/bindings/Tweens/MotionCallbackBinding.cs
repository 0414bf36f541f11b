using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The callback constructors: <c>MotionCallback.New(f)</c> calls f() and <c>ValueCallback.New(f)</c> calls
/// f(value). Made once, one can be given to many motions.
/// </summary>
internal static class MotionCallbackBinding
{
    public static void Register(LuaRegistrar r)
    {
        r.Class<LuaMotionCallback>("MotionCallback")
            .Constructor(static c => c.PushObject(new LuaMotionCallback(Function(c))), 1, 1)
            .End();
        r.Class<LuaValueCallback>("ValueCallback")
            .Constructor(static c => c.PushObject(new LuaValueCallback(Function(c))), 1, 1)
            .End();
    }

    private static LuaFunction Function(LuaCall c) => c.CheckFunction(1) ?? throw c.ArgError(1, "function");
}
