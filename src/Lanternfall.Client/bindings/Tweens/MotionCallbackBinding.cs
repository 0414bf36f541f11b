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
            .Constructor(static (LuaFunction f) => new LuaMotionCallback(f))
            .End();
        r.Class<LuaValueCallback>("ValueCallback")
            .Constructor(static (LuaFunction f) => new LuaValueCallback(f))
            .End();
    }
}
