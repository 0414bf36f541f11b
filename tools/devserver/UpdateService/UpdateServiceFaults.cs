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
    private readonly ConcurrentDictionary<string, string> redirects = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> slow = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (long AfterBytes, int Times)> cuts = new(StringComparer.Ordinal);
    private volatile bool noRanges;
    private long delayMs;
    private long bytesPerSecond;
    private long padAnswerBytes;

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

    /// <summary>
    /// Pads the version answer with this many spaces after its JSON, sent without a length (chunked) and made
    /// as it is sent, so that an answer far larger than memory can be served; 0 sends it as it is.
    /// </summary>
    public long PadAnswerBytes
    {
        get => Interlocked.Read(ref padAnswerBytes);
        set => Interlocked.Exchange(ref padAnswerBytes, Math.Max(0, value));
    }

    /// <summary>
    /// Slow down only requests of this key (repeatable): once any key is named, <see cref="DelayMs"/> and
    /// <see cref="BytesPerSecond"/> apply to the named keys alone.
    /// </summary>
    public void Slow(string key) => slow[key] = true;

    /// <summary>
    /// Answer requests of the key, or of a whole request path such as "/res/lua/main.lua", with a redirect
    /// (302) to <paramref name="location"/>.
    /// </summary>
    public void Redirect(string key, string location) => redirects[key] = location;

    public void StopRedirecting(string key) => redirects.TryRemove(key, out _);

    /// <summary>Serve this file with a damaged byte, so its digest no longer matches.</summary>
    public void Corrupt(string key) => corrupt[key] = true;

    public void StopCorrupting(string key) => corrupt.TryRemove(key, out _);

    /// <summary>Answer the next <paramref name="times"/> requests of the key with a server error; -1 for ever.</summary>
    public void Fail(string key, int times = -1) => failures[key] = times;

    public void StopFailing(string key) => failures.TryRemove(key, out _);

    /// <summary>
    /// Serve range requests ("Range: bytes=N-", with "If-Range") of content files with 206 and the rest of the
    /// file; on by default. Off, every request gets the whole file, as from a server without ranges.
    /// </summary>
    public bool Ranges
    {
        get => !noRanges;
        set => noRanges = !value;
    }

    /// <summary>
    /// Cut the connection of the next <paramref name="times"/> requests of the key (-1: every one) after
    /// <paramref name="afterBytes"/> bytes of the body, as a network that drops mid-file.
    /// </summary>
    public void Cut(string key, long afterBytes, int times = 1) => cuts[key] = (Math.Max(0, afterBytes), times);

    public void StopCutting(string key) => cuts.TryRemove(key, out _);

    public void Clear()
    {
        cuts.Clear();
        noRanges = false;
        corrupt.Clear();
        failures.Clear();
        redirects.Clear();
        slow.Clear();
        DelayMs = 0;
        BytesPerSecond = 0;
        PadAnswerBytes = 0;
    }

    internal bool IsCorrupt(string key) => corrupt.ContainsKey(key);

    /// <summary>After how many body bytes this request of the key is cut, or -1; counts the cut down.</summary>
    internal long TakeCut(string key)
    {
        while (cuts.TryGetValue(key, out var cut))
        {
            if (cut.Times == 0)
            {
                cuts.TryRemove(KeyValuePair.Create(key, cut));
                return -1;
            }

            if (cut.Times < 0 || cuts.TryUpdate(key, (cut.AfterBytes, cut.Times - 1), cut))
            {
                return cut.AfterBytes;
            }
        }

        return -1;
    }

    internal bool IsSlow(string key) => slow.IsEmpty || slow.ContainsKey(key);

    internal string? RedirectOf(string key) => redirects.TryGetValue(key, out var location) ? location : null;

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
