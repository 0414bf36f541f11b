using System.Globalization;
using System.Runtime.InteropServices;
using Lanternfall.Lua.Native;

namespace Lanternfall.Lua;

/// <summary>
/// Keeps the addresses where LuaJIT can put machine code free for it. LuaJIT on x86-64 only places machine code
/// within its jump range of its own code (1 GB less 2 MB either side). In a .NET process that range fills up:
/// the runtime's code and heap reservations, and later a window's graphics driver with its libraries, threads
/// and their allocator arenas. With the range full, every hot loop fails to compile at each pass and Lua runs a
/// thousand times slower (the core's failure watch then turns the JIT off).
/// <para>
/// <see cref="Reserve"/>, called first thing at start-up, loads LuaJIT and holds every free address in its reach
/// (address space only: nothing is committed). A new state lifts the hold, claims one machine code area as large
/// as its whole budget (so it needs no other while it lives), and the hold is taken again.
/// </para>
/// </summary>
public static unsafe partial class LuaMachineCode
{
    /// <summary>The one machine code area each state claims when it is created, in kilobytes.</summary>
    public const int AreaKilobytes = 8192;

    // Half LuaJIT's jump range less 2 MB (lj_mcode.c), and a margin for where its exit handler sits in its code.
    private const long Reach = (1L << 30) - (1L << 21);
    private const long Margin = 16L << 20;
    private const long Granule = 1L << 16;

    // Room for LuaJIT's own mapping (about 600 KB); gaps smaller than it cannot take it and stay open.
    private const long Slot = 4L << 20;
    private const long SmallestGap = 256L << 10;

    private const int PROT_NONE = 0;
    private const int MAP_PRIVATE = 0x02;
    private const int MAP_ANONYMOUS = 0x20;
    private const int MAP_NORESERVE = 0x4000;
    private const int MAP_FIXED_NOREPLACE = 0x100000;

    private static readonly object Gate = new();
    private static readonly List<(nint Start, nint Length)> Held = [];
    private static bool enabled;

    /// <summary>The address space held for LuaJIT right now, in bytes.</summary>
    public static long HeldBytes
    {
        get
        {
            lock (Gate)
            {
                long total = 0;
                foreach (var (_, length) in Held)
                {
                    total += length;
                }

                return total;
            }
        }
    }

    /// <summary>
    /// Loads LuaJIT and holds the free addresses in its reach until states claim them. Call it before anything
    /// else maps memory (a window, threads); without it states still claim their area at creation, from
    /// whatever is free then. Does nothing off x86-64 Linux.
    /// </summary>
    public static void Reserve()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            return;
        }

        lock (Gate)
        {
            // Another thread can map memory into the slot between its opening and the loader's mapping: then
            // LuaJIT is closed again (nothing is bound to it yet) and placed anew.
            for (var attempt = 0; attempt < 4 && !LuaNativeLibrary.IsLoaded; attempt++)
            {
                if (!LoadInFreeSpace() && attempt < 3)
                {
                    LuaNativeLibrary.UnloadUnused();
                }
            }

            enabled = true;
            HoldFreeRanges();
        }
    }

    /// <summary>Frees the held addresses so that a state can claim its area among them.</summary>
    internal static void Lift()
    {
        lock (Gate)
        {
            foreach (var (start, length) in Held)
            {
                _ = munmap(start, (nuint)length);
            }

            Held.Clear();
        }
    }

    /// <summary>
    /// Holds again what is still free after a state claimed its area. A state that got none (its JIT is off, or
    /// the claim found no room) stops the holding for good: later attempts of the JIT need the addresses free.
    /// </summary>
    internal static void Retake(bool claimed)
    {
        lock (Gate)
        {
            enabled &= claimed;
            if (enabled)
            {
                HoldFreeRanges();
            }
        }
    }

    /// <summary>
    /// Loads LuaJIT in the middle of free address space of twice its reach: a block that size is held, a slot in
    /// its middle opened, and every other gap above it filled for the moment, so that the loader's mapping (always
    /// put in the highest gap that fits it) lands in the slot. Without this LuaJIT often lands between the
    /// runtime's code reservation and its heap reservation, where nothing is left in reach.
    /// </summary>
    private static bool LoadInFreeSpace()
    {
        var size = (2 * Reach) + Slot;
        var block = mmap(0, (nuint)size, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE, -1, 0);
        if (block == -1)
        {
            LuaNativeLibrary.EnsureLoaded();
            return true;
        }

        var slot = AlignUp((long)block + Reach);
        var fillers = new List<(nint Start, nint Length)>();
        try
        {
            var maps = ReadMaps();
            for (var i = 0; i + 1 < maps.Count; i++)
            {
                var start = AlignUpPage(maps[i].End);
                var end = maps[i + 1].Start;
                if (start < slot + Slot || end - start < SmallestGap || maps[i + 1].Path == "[stack]")
                {
                    continue;
                }

                var p = mmap((nint)start, (nuint)(end - start), PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
                if (p == (nint)start)
                {
                    fillers.Add((p, (nint)(end - start)));
                }
                else if (p != -1)
                {
                    _ = munmap(p, (nuint)(end - start));
                }
            }

            // Opened last and loaded at once: any other thread's mapping in between would take the slot.
            _ = munmap((nint)slot, (nuint)Slot);
            LuaNativeLibrary.EnsureLoaded();
            var code = LuaNativeLibrary.CodeAddress();
            return code >= slot && code < slot + Slot;
        }
        finally
        {
            foreach (var (start, length) in fillers)
            {
                _ = munmap(start, (nuint)length);
            }

            // The rest of the block is taken again, gap by gap, by the caller.
            _ = munmap(block, (nuint)(slot - (long)block));
            _ = munmap((nint)(slot + Slot), (nuint)((long)block + size - slot - Slot));
        }
    }

    private static void HoldFreeRanges()
    {
        var code = LuaNativeLibrary.CodeAddress();
        var maps = ReadMaps();
        var codeIndex = maps.FindIndex(m => m.Start <= code && code < m.End);
        if (codeIndex < 0)
        {
            return;
        }

        var low = maps[codeIndex].End - Reach + Margin;
        var high = maps[codeIndex].Start + Reach - Margin;
        for (var i = 0; i + 1 < maps.Count; i++)
        {
            // The gap under the main thread's stack stays free: the stack grows into it.
            if (maps[i + 1].Path == "[stack]")
            {
                continue;
            }

            var start = AlignUp(Math.Max(maps[i].End, low));
            var end = AlignDown(Math.Min(maps[i + 1].Start, high));
            if (end - start < Granule)
            {
                continue;
            }

            var p = mmap((nint)start, (nuint)(end - start), PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
            if (p == (nint)start)
            {
                Held.Add((p, (nint)(end - start)));
            }
            else if (p != -1)
            {
                // A kernel without MAP_FIXED_NOREPLACE takes the address as a hint and may map elsewhere.
                _ = munmap(p, (nuint)(end - start));
            }
        }
    }

    private static long AlignUp(long v) => (v + Granule - 1) & ~(Granule - 1);

    private static long AlignDown(long v) => v & ~(Granule - 1);

    private static long AlignUpPage(long v) => (v + 4095) & ~4095L;

    private static List<(long Start, long End, string Path)> ReadMaps()
    {
        var result = new List<(long, long, string)>(256);
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ', dash + 1);
            if (dash <= 0 || space <= dash
                || !long.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !long.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }

            var slash = line.IndexOfAny(['/', '[']);
            result.Add((start, end, slash < 0 ? string.Empty : line[slash..]));
        }

        return result;
    }

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial nint mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc.so.6")]
    private static partial int munmap(nint addr, nuint length);
}
