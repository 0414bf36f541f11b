namespace Lanternfall.Bench.Lua;

/// <summary>The object whose method the call benchmarks run.</summary>
public sealed class BenchCounter
{
    private int sum;

    public int Method(int i) => sum += i;

    /// <summary>A member taking a string and an object, the shape of most lookups and event hookups.</summary>
    public int Named(string name, BenchCounter? other) => sum += name.Length + (other is null ? 0 : 1);
}
