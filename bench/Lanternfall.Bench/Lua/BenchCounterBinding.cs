/*
 * Exposes the same two BenchCounter methods to Lua under paired names, one of each pair with an
 * extra option chained onto it, so that rows can compare call paths over identical C# work.
 */
using Lanternfall.Lua;

namespace Lanternfall.Bench.Lua;

internal static class BenchCounterBinding
{
    public static void Register(LuaRegistrar r) => r.Class<BenchCounter>("BenchCounter")
        .Constructor(static () => new BenchCounter())
        .Method("Method", static (BenchCounter b, int i) => b.Method(i))
        .Method("ClassicMethod", static (BenchCounter b, int i) => b.Method(i)).MayCallLua()
        .Method("Named", static (BenchCounter b, string name, BenchCounter? other) => b.Named(name, other)).Fast()
        .Method("ClassicNamed", static (BenchCounter b, string name, BenchCounter? other) => b.Named(name, other))
        .End();
}
