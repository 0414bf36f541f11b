using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The callback constructor <c>MotionCallback.New(f)</c>: calls f(). Made once, it can be given to many motions.</summary>
internal static class MotionCallbackBinding
{
    public static void Register(LuaRegistrar r) => r.Class<LuaMotionCallback>("MotionCallback")
        .Constructor(static (LuaFunction f) => new LuaMotionCallback(f))
        .End();
}
