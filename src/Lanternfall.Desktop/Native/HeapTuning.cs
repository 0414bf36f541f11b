using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Native;

/// <summary>
/// Keeps the C heap from handing its memory back to the system every frame. The software GL driver gives each
/// frame's vertex and index upload fresh storage (the last frame's may still be read) and frees the old; with
/// glibc's defaults those blocks of several hundred KB are either mapped and unmapped each time or grow and
/// trim the top of the heap each time, so every frame paid for fresh zeroed pages and for flushing the address
/// translations of all the driver's threads (a fifth of the main thread in a frame of 5,000 moved images). The
/// heap keeps up to <see cref="TrimBytes"/> free at its top and serves blocks below <see cref="MapBytes"/>
/// itself. Peak memory is what it was: only memory already taken is kept. Without glibc nothing changes.
/// </summary>
internal static class HeapTuning
{
    /// <summary>Blocks below this size come from the heap rather than a mapping of their own.</summary>
    public const int MapBytes = 8 << 20;

    /// <summary>Free memory at the top of the heap up to this size stays with the process.</summary>
    public const int TrimBytes = 16 << 20;

    private const int TrimThreshold = -1;
    private const int MapThreshold = -3;
    private static bool? taken;

    /// <summary>Applies the settings once per process; true when glibc took both.</summary>
    public static bool Apply()
    {
        if (taken is { } known)
        {
            return known;
        }

        taken = false;
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            taken = mallopt(MapThreshold, MapBytes) == 1 && mallopt(TrimThreshold, TrimBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return taken.Value;
    }

    [DllImport("libc.so.6")]
    private static extern int mallopt(int parameter, int value);
}
