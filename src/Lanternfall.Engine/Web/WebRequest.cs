using System.Buffers;
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// A GET of a location, done in the background and finished on the main thread: the frame loop notices the end
/// at the start of the next frame, so a step routine that yields the request resumes in that frame. Locations:
/// http:// and https:// (through one shared HTTP client), file://PATH, and jar:file://ARCHIVE!/ENTRY (an entry
/// of a zip archive, the way an Android package is read). Create and read requests on the main thread only.
/// A request made with <see cref="GetWithDigest"/> also digests the body as it arrives, on the transfer's own
/// thread, so that checking a download costs the main thread nothing.
/// </summary>
public sealed class WebRequest : PendingOperation, IDisposable
{
    private const string FileScheme = "file://";
    private const string JarScheme = "jar:file://";

    /// <summary>How many received bytes are handed to the digest at a time.</summary>
    private const int DigestSlice = 64 * 1024;

    private static readonly HttpClient Http = CreateClient();
    // One per engine run: the run's frames finish its requests.
    private static FramePoller<WebRequest> Pump => EngineContext.Current.WebRequests ??= new(static r => r.Poll());

    private readonly CancellationTokenSource cancel = new();
    private readonly IncrementalHash? digest;
    private volatile bool finished;
    private byte[]? body;
    private string? error;
    private string? text;
    private string? bodyMd5;
    private long received;
    private long expected = -1;
    private bool disposed;

    private WebRequest(string url, bool digestBody)
    {
        Url = url;
        digest = digestBody ? IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
    }

    /// <summary>
    /// A transfer that receives no data for this long fails with a time-out error; zero or less waits for ever.
    /// Read when a request starts.
    /// </summary>
    public static TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public string Url { get; }

    /// <summary>Null while running and after a success; otherwise why the request failed.</summary>
    public string? Error => IsDone ? error : null;

    /// <summary>The received bytes once done (the body of an error answer too); empty before.</summary>
    public byte[] Bytes => IsDone && body is not null ? body : [];

    /// <summary>The received bytes as UTF-8 text, without a byte order mark.</summary>
    public string Text => text ??= IsDone ? Decode(Bytes) : string.Empty;

    /// <summary>
    /// For a request made with <see cref="GetWithDigest"/>, once done: the MD5 digest of <see cref="Bytes"/> as
    /// 32 lower-case hexadecimal digits. Null for other requests, before the end, and when no body arrived.
    /// </summary>
    public string? BodyMd5 => IsDone ? bodyMd5 : null;

    /// <summary>The HTTP status code of an http(s) answer; 0 for other locations and before the answer.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Bytes received so far; safe to read while running.</summary>
    public long DownloadedBytes => Interlocked.Read(ref received);

    /// <summary>Starts a GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => Start(url, digestBody: false);

    /// <summary>Starts a GET of <paramref name="url"/> whose body is digested as it arrives (<see cref="BodyMd5"/>).</summary>
    public static WebRequest GetWithDigest(string url) => Start(url, digestBody: true);

    private static WebRequest Start(string url, bool digestBody)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(url, digestBody);
        Pump.Add(request);
        var idle = IdleTimeout;
        _ = Task.Run(() => request.RunAsync(idle));
        return request;
    }

    /// <summary>Aborts the transfer if it still runs and lets go of the received bytes.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!finished)
        {
            cancel.Cancel();
        }

        body = null;
        text = null;
    }

    /// <summary>Called by the pump on the main thread; true once the request has completed.</summary>
    internal bool Poll()
    {
        if (!finished)
        {
            if (expected > 0)
            {
                Progress = Math.Min(0.99f, (float)DownloadedBytes / expected);
            }

            return false;
        }

        if (disposed)
        {
            body = null;
        }

        cancel.Dispose();
        Complete();
        return true;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
            UseProxy = false,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    private async Task RunAsync(TimeSpan idle)
    {
        using var watchdog = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        try
        {
            if (Url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || Url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            {
                await GetHttpAsync(idle, watchdog).ConfigureAwait(false);
            }
            else if (Url.StartsWith(JarScheme, StringComparison.OrdinalIgnoreCase))
            {
                GetArchiveEntry(Url[JarScheme.Length..], watchdog.Token);
            }
            else if (Url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
            {
                await GetFileAsync(Url[FileScheme.Length..], watchdog.Token).ConfigureAwait(false);
            }
            else
            {
                error = $"Unsupported location '{Url}': expected http://, https://, file:// or jar:file://.";
            }

            if (digest is not null && body is not null)
            {
                bodyMd5 = Convert.ToHexStringLower(digest.GetHashAndReset());
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            error = "Request aborted.";
        }
        catch (OperationCanceledException)
        {
            error = $"Request timed out: no data for {idle.TotalSeconds:0.#} s.";
        }
        catch (HttpRequestException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or UriFormatException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
        }
        finally
        {
            digest?.Dispose();
            finished = true;
        }
    }

    private async Task GetHttpAsync(TimeSpan idle, CancellationTokenSource watchdog)
    {
        var token = watchdog.Token;
        Arm(watchdog, idle);
        using var response = await Http.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        ResponseCode = (int)response.StatusCode;
        var length = response.Content.Headers.ContentLength;
        if (length > Array.MaxLength)
        {
            throw new IOException($"The answer of {length} bytes is too large to hold in memory.");
        }

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        expected = length ?? -1;
        body = length is { } n
            ? await ReadExactAsync(stream, (int)n, watchdog, idle).ConfigureAwait(false)
            : await ReadToEndAsync(stream, watchdog, idle).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            error = $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}".TrimEnd();
        }
    }

    private async Task<byte[]> ReadExactAsync(Stream stream, int length, CancellationTokenSource watchdog, TimeSpan idle)
    {
        var result = new byte[length];
        var filled = 0;
        var digested = 0;
        var hashing = Task.CompletedTask;
        try
        {
            while (filled < length)
            {
                Arm(watchdog, idle);
                var n = await stream.ReadAsync(result.AsMemory(filled), watchdog.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    throw new IOException($"The connection closed after {filled} of {length} bytes.");
                }

                filled += n;
                Interlocked.Add(ref received, n);

                // The digest follows the bytes on another thread, so that hashing one part overlaps receiving the
                // next; one part at a time, in order, over bytes the reader no longer writes.
                if (digest is not null && hashing.IsCompleted && filled - digested >= DigestSlice)
                {
                    var from = digested;
                    var count = filled - digested;
                    digested = filled;
                    hashing = Task.Run(() => digest.AppendData(result, from, count));
                }
            }
        }
        finally
        {
            // Never leave a part being hashed behind: the digest is released when the request ends.
            await hashing.ConfigureAwait(false);
        }

        digest?.AppendData(result, digested, filled - digested);
        return result;
    }

    private async Task<byte[]> ReadToEndAsync(Stream stream, CancellationTokenSource watchdog, TimeSpan idle)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        var filled = 0;
        try
        {
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length >= Array.MaxLength)
                    {
                        throw new IOException("The answer is too large to hold in memory.");
                    }

                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)buffer.Length * 2, Array.MaxLength));
                    buffer.AsSpan(0, filled).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                Arm(watchdog, idle);
                var n = await stream.ReadAsync(buffer.AsMemory(filled), watchdog.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    return buffer.AsSpan(0, filled).ToArray();
                }

                digest?.AppendData(buffer, filled, n);
                filled += n;
                Interlocked.Add(ref received, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task GetFileAsync(string path, CancellationToken token)
    {
        path = LocalPath(path);
        body = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
        digest?.AppendData(body);
        Interlocked.Add(ref received, body.Length);
    }

    private void GetArchiveEntry(string location, CancellationToken token)
    {
        var bang = location.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0)
        {
            throw new ArgumentException($"'{Url}' names no archive entry: expected jar:file://ARCHIVE!/ENTRY.");
        }

        var archive = LocalPath(location[..bang]);
        var name = location[(bang + 2)..];
        using var zip = ZipFile.OpenRead(archive);
        var entry = zip.GetEntry(name);
        if (entry is null || name.Length == 0 || name.EndsWith('/'))
        {
            throw new FileNotFoundException($"The archive {archive} holds no file '{name}'.");
        }

        if (entry.Length > Array.MaxLength)
        {
            throw new IOException($"The entry '{name}' of {entry.Length} bytes is too large to hold in memory.");
        }

        expected = entry.Length;
        var result = new byte[entry.Length];
        using (var stream = entry.Open())
        {
            var filled = 0;
            while (filled < result.Length)
            {
                token.ThrowIfCancellationRequested();
                var n = stream.Read(result, filled, result.Length - filled);
                if (n == 0)
                {
                    throw new InvalidDataException($"The entry '{name}' of {archive} ends early.");
                }

                digest?.AppendData(result, filled, n);
                filled += n;
                Interlocked.Add(ref received, n);
            }
        }

        body = result;
    }

    /// <summary>
    /// The file path of a file:// location. Locations are usually made by gluing "file://" to a path, so the
    /// path is taken as written; an escaped one (file:///a%20b) is unescaped when the literal path does not exist.
    /// </summary>
    private static string LocalPath(string path)
    {
        if (OperatingSystem.IsWindows() && path.Length >= 3 && path[0] == '/' && path[2] == ':')
        {
            path = path[1..];
        }

        if (!File.Exists(path) && path.Contains('%'))
        {
            var unescaped = Uri.UnescapeDataString(path);
            if (File.Exists(unescaped))
            {
                return unescaped;
            }
        }

        return path;
    }

    private static void Arm(CancellationTokenSource watchdog, TimeSpan idle)
    {
        if (idle > TimeSpan.Zero)
        {
            watchdog.CancelAfter(idle);
        }
    }
}
