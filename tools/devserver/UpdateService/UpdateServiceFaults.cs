using System.Collections.Concurrent;

namespace Lanternfall.Tools.DevServer.Update;

/// <summary>
/// Faults the update service injects, changeable while it runs. A key names what is requested: "version" for
/// the version query, "files.txt" for the resource manifest, and a content file's path (such as
/// "lua/main.lua") for a content file.
/// </summary>
public sealed class UpdateServiceFaults
{
    private readonly ConcurrentDictionary<string, bool> corrupt = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> failures = new(StringComparer.Ordinal);
    private long delayMs;
    private long bytesPerSecond;

    /// <summary>Extra wait before each answer, in milliseconds.</summary>
    public int DelayMs
    {
        get => (int)Interlocked.Read(ref delayMs);
        set => Interlocked.Exchange(ref delayMs, Math.Max(0, value));
    }

    /// <summary>Upper bound of the sending rate of each answer body; 0 sends as fast as possible.</summary>
    public long BytesPerSecond
    {
        get => Interlocked.Read(ref bytesPerSecond);
        set => Interlocked.Exchange(ref bytesPerSecond, Math.Max(0, value));
    }

    /// <summary>Serve this file with a damaged byte, so its digest no longer matches.</summary>
    public void Corrupt(string key) => corrupt[key] = true;

    public void StopCorrupting(string key) => corrupt.TryRemove(key, out _);

    /// <summary>Answer the next <paramref name="times"/> requests of the key with a server error; -1 for ever.</summary>
    public void Fail(string key, int times = -1) => failures[key] = times;

    public void StopFailing(string key) => failures.TryRemove(key, out _);

    public void Clear()
    {
        corrupt.Clear();
        failures.Clear();
        DelayMs = 0;
        BytesPerSecond = 0;
    }

    internal bool IsCorrupt(string key) => corrupt.ContainsKey(key);

    /// <summary>True when this request of the key fails; counts the failure down.</summary>
    internal bool TakeFailure(string key)
    {
        while (failures.TryGetValue(key, out var left))
        {
            if (left < 0)
            {
                return true;
            }

            if (left == 0)
            {
                failures.TryRemove(KeyValuePair.Create(key, 0));
                return false;
            }

            if (failures.TryUpdate(key, left - 1, left))
            {
                return true;
            }
        }

        return false;
    }
}
