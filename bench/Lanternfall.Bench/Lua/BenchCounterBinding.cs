using Lanternfall.Lua;

namespace Lanternfall.Bench.Lua;

internal static class BenchCounterBinding
{
    public static void Register(LuaRegistrar r) => r.Class<BenchCounter>("BenchCounter")
        .Constructor(New)
        .FastMethod("Method", Method, LuaFastResult.Number, LuaFastArg.Number)
        .Method("ClassicMethod", Method, 2)
        .End();

    private static int New(LuaCall c) => c.PushObject(new BenchCounter());

    private static int Method(LuaCall c) => c.Push(c.Self<BenchCounter>().Method(c.CheckInt(2)));
}
