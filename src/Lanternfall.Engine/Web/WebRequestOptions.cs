namespace Lanternfall.Engine;

/// <summary>
/// Limits of one web request. The defaults limit nothing beyond the idle time-out; an update that talks to a
/// service outside the player's control sets every one of them.
/// </summary>
public sealed record WebRequestOptions
{
    public static readonly WebRequestOptions Default = new();

    /// <summary>How long opening the connection may take; zero or less leaves it to the system.</summary>
    public TimeSpan ConnectTimeout { get; init; }

    /// <summary>How long the whole request may take, answer included; zero or less has no deadline.</summary>
    public TimeSpan Deadline { get; init; }

    /// <summary>The most body bytes taken; a longer answer fails without being read further. Negative: no cap.</summary>
    public long MaxBytes { get; init; } = -1;

    /// <summary>Only http:// and https:// locations: for addresses that came from outside.</summary>
    public bool RemoteOnly { get; init; }

    /// <summary>How many redirects are followed, each only to http or https (never from https to http).</summary>
    public int MaxRedirects { get; init; } = 5;

    /// <summary>A digested request also keeps the body's SHA-256 (<see cref="WebRequest.BodySha256"/>).</summary>
    public bool DigestSha256 { get; init; }

    /// <summary>
    /// For a request to a file: the file may hold the first bytes of the same body from an earlier request that
    /// stopped, with the validator its answer carried beside it (<see cref="WebRequest.PartialTagSuffix"/>).
    /// Such a request asks only for the rest (a range that holds only while the validator does) and digests the
    /// bytes on disk first; an answer with the whole body starts the file over. A request that fails on the way
    /// keeps what it received for the next one, unless what it received is wrong (too long, a range it did not ask for).
    /// </summary>
    public bool ContinuePartial { get; init; }
}
