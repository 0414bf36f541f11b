namespace Lanternfall.Bench.Lua;

/// <summary>The object whose method the call benchmarks run.</summary>
public sealed class BenchCounter
{
    private int sum;

    public int Method(int i) => sum += i;
}
