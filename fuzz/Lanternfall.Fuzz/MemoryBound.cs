namespace Lanternfall.Fuzz;

/// <summary>Memory over the bound is a finding, whether it was the managed heap or the rasterizer's own allocations.</summary>
internal static class MemoryBound
{
    /// <summary>The most a run may leave the process holding (resident), in bytes.</summary>
    public const long Limit = 1L << 30;

    /// <summary>
    /// What a run leaves behind must fit the bound once the collector has run. A run's peak is bounded by the
    /// heap limit fuzz/run.sh sets (going over it throws, a crash); memory freed but not yet returned is not a finding.
    /// </summary>
    public static void Check()
    {
        if (Environment.WorkingSet <= Limit)
        {
            return;
        }

        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var resident = Environment.WorkingSet;
        if (resident > Limit)
        {
            throw new FuzzFinding($"the process holds {resident >> 20} MiB after the run (bound {Limit >> 20} MiB)");
        }
    }
}
