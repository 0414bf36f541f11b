using System.Buffers;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// A GET of a location, done in the background and finished on the main thread: the frame loop notices the end
/// at the start of the next frame, so a step routine that yields the request resumes in that frame. Locations:
/// http:// and https:// (through one shared HTTP client), file://PATH, and jar:file://ARCHIVE!/ENTRY (an entry
/// of a zip archive, the way an Android package is read). Create and read requests on the main thread only.
/// A request made with <see cref="GetWithDigest"/> also digests the body as it arrives, off the main thread,
/// so that checking a download costs the main thread nothing; one made with
/// <see cref="GetToFile(string, string, WebRequestOptions)"/> streams the body into a file through pooled buffers
/// instead of holding it (digested and written behind the transfer), and can go on from the bytes an earlier
/// request left in that file (<see cref="WebRequestOptions.ContinuePartial"/>); a request can also wait for the
/// body of another before it leaves (<see cref="GetToFile(string, string, WebRequestOptions, WebRequest)"/>). <see cref="WebRequestOptions"/>
/// bound a request: connect time-out, whole-request deadline, body size, and the locations it may reach.
/// Redirects are followed here, not by the HTTP client, so that each one is checked: only to http or https,
/// never from https down to http, and a move to another host is logged.
/// </summary>
public sealed class WebRequest : PendingOperation, IDisposable
{
    private const string FileScheme = "file://";
    private const string JarScheme = "jar:file://";

    /// <summary>How many received bytes are handed to the digest at a time.</summary>
    private const int DigestSlice = 64 * 1024;

    /// <summary>
    /// The pooled buffers a streamed body passes through. Small enough that the last slice, digested and
    /// written after the body has arrived, adds little to each request.
    /// </summary>
    private const int StreamSlice = 64 * 1024;

    /// <summary>How many received slices of a streamed body may wait for the disk at a time.</summary>
    private const int SlicesInFlight = 64;

    // The handler's own invoker rather than an HttpClient: a request then costs no linked cancellation source and
    // no extra task of the client's, and the answer is handed over once its headers are in, as it is streamed.
    private static readonly HttpMessageInvoker Http = CreateClient();
    // One per engine run: the run's frames finish its requests.
    private static FramePoller<WebRequest> Pump => EngineContext.Current.WebRequests ??= new(static r => r.Poll());

    // The one source that stops the transfer: an abort, the idle time-out and the deadline all end it, and
    // the flags below say which one did (a linked source and a timer of their own per request cost more).
    private readonly CancellationTokenSource cancel = new();
    private volatile bool aborted;
    private bool armedForDeadline;
    private long deadlineAt;
    private TimeSpan idleTimeout;
    private readonly BodyDigest? digest;
    private readonly WebRequestOptions options;
    private readonly string? filePath;
    private volatile bool finished;
    private byte[]? body;
    private string? error;
    private string? text;
    private string? bodyMd5;
    private string? bodySha256;
    private long received;
    private long continuedFrom;
    private long expected = -1;
    private bool disposed;
    private bool tooLarge;
    private bool partialInvalid;
    private bool tagged;
    // Ends once the file is complete and closed or deleted; made with the request, so that whoever waits for the
    // file waits for the right thing even before the transfer has started.
    private readonly TaskCompletionSource? fileDone;
    private FileSliceWriter? slices;

    private const int Waiting = 0;
    private const int Started = 1;
    private const int Dropped = 2;

    // Stands in a request's follower field once its body has arrived: a follower taken later starts at once.
    private static readonly WebRequest Released = new(string.Empty, digestBody: false, WebRequestOptions.Default, null);

    // The request that starts once this one's body has arrived (or this one has ended), or Released after that.
    private WebRequest? follower;
    private int launch;

    private WebRequest(string url, bool digestBody, WebRequestOptions options, string? filePath)
    {
        Url = url;
        this.options = options;
        this.filePath = filePath;
        digest = digestBody ? BodyDigest.Take(options.DigestSha256) : null;
        fileDone = filePath is null ? null : new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>
    /// A transfer that receives no data for this long fails with a time-out error; zero or less waits for ever.
    /// Read when a request starts.
    /// </summary>
    public static TimeSpan IdleTimeout
    {
        get => EngineContext.Current.WebIdleTimeout;
        set => EngineContext.Current.WebIdleTimeout = value;
    }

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

    /// <summary>
    /// Like <see cref="BodyMd5"/>, the SHA-256 digest of the body (64 lower-case hexadecimal digits), for a
    /// digested request whose options ask for it (<see cref="WebRequestOptions.DigestSha256"/>).
    /// </summary>
    public string? BodySha256 => IsDone ? bodySha256 : null;

    /// <summary>The HTTP status code of an http(s) answer; 0 for other locations and before the answer.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Bytes received so far; safe to read while running.</summary>
    public long DownloadedBytes => Interlocked.Read(ref received);

    /// <summary>
    /// For a request made with <see cref="GetToFile(string, string, WebRequestOptions)"/>: done once every received
    /// byte is in the file and the file is closed (or, after a failure, deleted); faulted when writing failed. The
    /// writing runs behind the transfer, so the request itself is done as soon as the body has arrived and been
    /// digested. The same task from the request's start: a request disposed before it ended finishes it once its
    /// file is settled, and one dropped before it started at once.
    /// </summary>
    public Task FileWritten => fileDone?.Task ?? Task.CompletedTask;

    /// <summary>
    /// Beside a file being continued (<see cref="WebRequestOptions.ContinuePartial"/>): the validator of the
    /// answer its bytes came from, so that only the same body is continued.
    /// </summary>
    public const string PartialTagSuffix = ".tag";

    /// <summary>
    /// The shortest body that is continued after a stop: a shorter one is fetched whole again, which costs less
    /// than writing its validator to the disk for every file.
    /// </summary>
    public const long PartialWorthKeepingBytes = 512 * 1024;

    /// <summary>
    /// For a request that continued a partial file: how many of the body's bytes were on disk already and were
    /// not fetched again (they are in <see cref="BodyMd5"/>, not in <see cref="DownloadedBytes"/>). Set before the
    /// body streams; safe to read while running.
    /// </summary>
    public long ContinuedFrom => Interlocked.Read(ref continuedFrom);

    /// <summary>Once done: the request failed because the body is longer than <see cref="WebRequestOptions.MaxBytes"/>.</summary>
    public bool TooLarge => IsDone && tooLarge;

    /// <summary>Starts a GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => Start(url, digestBody: false, WebRequestOptions.Default, null);

    /// <summary>Starts a GET of <paramref name="url"/> within the limits of <paramref name="options"/>.</summary>
    public static WebRequest Get(string url, WebRequestOptions options) => Start(url, digestBody: false, options, null);

    /// <summary>Starts a GET of <paramref name="url"/> whose body is digested as it arrives (<see cref="BodyMd5"/>).</summary>
    public static WebRequest GetWithDigest(string url) => Start(url, digestBody: true, WebRequestOptions.Default, null);

    /// <summary>
    /// Starts a GET whose body is written to <paramref name="path"/> (created or truncated) and digested as it
    /// arrives, without being held in memory; <see cref="Bytes"/> stays empty. A failed request leaves no file.
    /// </summary>
    public static WebRequest GetToFile(string url, string path, WebRequestOptions options) => GetToFile(url, path, options, after: null);

    /// <summary>
    /// Like <see cref="GetToFile(string, string, WebRequestOptions)"/>, but the transfer starts only once
    /// <paramref name="after"/> has received its whole body, or has ended (null: at once). Files fetched in a
    /// row so go out one after another, the next request on its way while the body before it is still being
    /// digested and written, and without waiting for a frame. The time-outs count from the start of the
    /// transfer. A request waited for by no other takes one follower; disposing a follower that has not started
    /// drops it without sending anything or touching its file.
    /// </summary>
    public static WebRequest GetToFile(string url, string path, WebRequestOptions options, WebRequest? after)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (after?.follower is { } taken && !ReferenceEquals(taken, Released))
        {
            throw new ArgumentException("The request to wait for has a follower already.", nameof(after));
        }

        return Start(url, digestBody: true, options, path, after);
    }

    private static WebRequest Start(string url, bool digestBody, WebRequestOptions options, string? filePath, WebRequest? after = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(options);
        var request = new WebRequest(url, digestBody, options, filePath);
        Pump.Add(request);
        request.idleTimeout = IdleTimeout;

        // A request whose body has arrived already lets its follower go at once.
        if (after is null || Interlocked.CompareExchange(ref after.follower, request, null) is not null)
        {
            request.Launch();
        }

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
            aborted = true;
            cancel.Cancel();
            if (Interlocked.CompareExchange(ref launch, Dropped, Waiting) == Waiting)
            {
                // It never started: nothing was sent, and a partial file it would have continued stays.
                digest?.Dispose();
                fileDone?.TrySetResult();
                error = "Request aborted.";
                ReleaseFollower();
                finished = true;
            }
        }

        body = null;
        text = null;
    }

    /// <summary>Starts the transfer, unless it has started or was dropped.</summary>
    private void Launch()
    {
        if (Interlocked.CompareExchange(ref launch, Started, Waiting) == Waiting)
        {
            ThreadPool.QueueUserWorkItem(static r => _ = r.RunAsync(r.idleTimeout), this, preferLocal: false);
        }
    }

    /// <summary>Lets the request that waits for this one start; any later follower starts at once.</summary>
    private void ReleaseFollower()
    {
        var next = Interlocked.Exchange(ref follower, Released);
        if (next is not null && !ReferenceEquals(next, Released))
        {
            next.Launch();
        }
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

    private static HttpMessageInvoker CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
            UseProxy = false,
            ConnectCallback = ConnectAsync,
        };
        return new HttpMessageInvoker(handler);
    }

    /// <summary>Opens a connection within the connect time-out of the request that asked for it.</summary>
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var owner = (context.InitialRequestMessage as OwnedRequestMessage)?.Owner;
        var timeout = owner?.options.ConnectTimeout ?? TimeSpan.Zero;
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
        using var timer = timeout > TimeSpan.Zero ? CancellationTokenSource.CreateLinkedTokenSource(token) : null;
        timer?.CancelAfter(timeout);
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, timer?.Token ?? token).ConfigureAwait(false);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (timer is not null && !token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"Could not connect to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} within {timeout.TotalSeconds:0.###} s.");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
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

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private async Task RunAsync(TimeSpan idle)
    {
        var watchdog = cancel;
        if (options.Deadline > TimeSpan.Zero)
        {
            deadlineAt = Stopwatch.GetTimestamp() + (long)(options.Deadline.TotalSeconds * Stopwatch.Frequency);
            armedForDeadline = true;
            watchdog.CancelAfter(options.Deadline);
        }

        try
        {
            if (IsHttp(Url))
            {
                await GetHttpAsync(idle, watchdog).ConfigureAwait(false);
            }
            else if (options.RemoteOnly)
            {
                error = $"Refused location '{Url}': only http:// and https:// addresses are fetched from a service.";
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

            if (!IsHttp(Url) && body is not null)
            {
                FinishLocal(body);
            }

            if (digest is not null && body is not null)
            {
                (bodyMd5, bodySha256) = digest.Finish();
            }
        }
        catch (OperationCanceledException) when (aborted)
        {
            error = "Request aborted.";
        }
        catch (OperationCanceledException) when (armedForDeadline)
        {
            error = $"Request timed out: no complete answer within {options.Deadline.TotalSeconds:0.###} s.";
        }
        catch (OperationCanceledException)
        {
            error = $"Request timed out: no data for {idle.TotalSeconds:0.#} s.";
        }
        catch (HttpRequestException e)
        {
            error = e.InnerException is TimeoutException timeout ? timeout.Message : e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or UriFormatException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
        }
        finally
        {
            // A streamed body's digest is the writer's to release, once it has taken its last slice.
            if (slices is null)
            {
                digest?.Dispose();
            }

            // A failed request leaves no file, unless what it received is kept for the next one to continue.
            var keep = options.ContinuePartial && tagged && !partialInvalid && !tooLarge;
            if (error is not null && !keep && filePath is not null)
            {
                TryDelete(filePath + PartialTagSuffix);
            }

            if (slices is not null)
            {
                // Whatever is still being written finishes first; the writer ends the file's task.
                slices.Close(error is not null && !keep, filePath!);
            }
            else if (filePath is not null)
            {
                // Nothing is being written (a local body is written whole before this).
                if (error is not null && !keep)
                {
                    TryDelete(filePath);
                }

                fileDone!.TrySetResult();
            }

            ReleaseFollower();
            finished = true;
        }
    }

    /// <summary>A local body read whole: held to the size cap, and written out for a request to a file.</summary>
    private void FinishLocal(byte[] bytes)
    {
        if (options.MaxBytes >= 0 && bytes.Length > options.MaxBytes)
        {
            body = null;
            error = TooLargeError(bytes.Length);
            return;
        }

        if (filePath is not null)
        {
            File.WriteAllBytes(filePath, bytes);
            body = [];
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray partial file is dropped with the download folder.
        }
    }

    private string TooLargeError(long? length)
    {
        tooLarge = true;
        return length is { } n
            ? $"The answer of {n} bytes from {Url} is larger than the limit of {options.MaxBytes} bytes."
            : $"The answer from {Url} is larger than the limit of {options.MaxBytes} bytes.";
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask GetHttpAsync(TimeSpan idle, CancellationTokenSource watchdog)
    {
        var token = watchdog.Token;
        var location = new Uri(Url);
        var partial = options.ContinuePartial && filePath is not null ? PartialFile.Find(filePath, options.MaxBytes) : default;

        // A partial that can go on stays for the next request if this one fails before it has an answer.
        tagged = partial.Condition is not null;
        if (partial.Complete)
        {
            // Every byte is on disk already: only the digest is left to do.
            await DigestCompletePartialAsync(partial.Length, token).ConfigureAwait(false);
            return;
        }

        for (var redirects = 0; ; redirects++)
        {
            Arm(watchdog, idle);
            using var message = new OwnedRequestMessage(location, this);
            if (partial.Length > 0)
            {
                message.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(partial.Length, null);
                message.Headers.IfRange = partial.Condition;
            }

            using var response = await Http.SendAsync(message, token).ConfigureAwait(false);
            ResponseCode = (int)response.StatusCode;
            if (ResponseCode == (int)HttpStatusCode.RequestedRangeNotSatisfiable && partial.Length > 0)
            {
                // The bytes on disk are no prefix of what the server holds now: the file starts over.
                PartialFile.Drop(filePath!);
                partial = default;
                tagged = false;
                redirects--;
                continue;
            }
            if (ResponseCode is >= 300 and < 400 && response.Headers.Location is { } target)
            {
                var next = target.IsAbsoluteUri ? target : new Uri(location, target);
                var refusal = RedirectRefusal(location, next, redirects);
                if (refusal is not null)
                {
                    error = $"Refused redirect from {location} to '{next.OriginalString}': {refusal}.";
                    return;
                }

                if (!string.Equals(next.Host, location.Host, StringComparison.OrdinalIgnoreCase) || next.Port != location.Port)
                {
                    Log.Warning($"{location} redirected to another host: {next}");
                }

                location = next;
                continue;
            }

            await ReadAnswerAsync(response, idle, watchdog, partial.Length, partial.Condition is not null).ConfigureAwait(false);
            return;
        }
    }

    /// <summary>A partial file that is already whole: digested from the disk, nothing fetched.</summary>
    private async Task DigestCompletePartialAsync(long length, CancellationToken token)
    {
        await using (var stream = new FileStream(filePath!, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.Asynchronous))
        {
            var buffer = ArrayPool<byte>.Shared.Rent(StreamSlice);
            try
            {
                int n;
                while ((n = await stream.ReadAsync(buffer.AsMemory(0, StreamSlice), token).ConfigureAwait(false)) > 0)
                {
                    digest?.AppendData(buffer, 0, n);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        Interlocked.Exchange(ref continuedFrom, length);
        body = [];
    }

    /// <summary>Why a redirect from <paramref name="from"/> to <paramref name="to"/> is not followed, or null.</summary>
    private string? RedirectRefusal(Uri from, Uri to, int redirects)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
        {
            return "only http and https locations are followed";
        }

        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
        {
            return "it would leave https for plain http";
        }

        return redirects >= options.MaxRedirects ? $"more than {options.MaxRedirects} redirects" : null;
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask ReadAnswerAsync(HttpResponseMessage response, TimeSpan idle, CancellationTokenSource watchdog, long offered, bool hadTag)
    {
        var token = watchdog.Token;
        var length = response.Content.Headers.ContentLength;
        if (!response.IsSuccessStatusCode && filePath is not null)
        {
            // An error page is not the file asked for: nothing is written.
            error = $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}".TrimEnd();
            return;
        }

        long startAt = 0;
        if (ResponseCode == (int)HttpStatusCode.PartialContent)
        {
            var range = response.Content.Headers.ContentRange;
            if (offered == 0 || filePath is null || range is null || range.From != offered)
            {
                partialInvalid = true;
                error = $"{Url} answered with a range that was not asked for ({range?.ToString() ?? "none"}).";
                return;
            }

            startAt = offered;
            tagged = true;
        }
        else if (options.ContinuePartial && filePath is not null)
        {
            // The whole body (the server takes no ranges, or the file changed): the file starts over, continued
            // later only from this answer's own validator, and only when it is long enough to be worth it.
            tagged = PartialFile.SaveTag(filePath, response, length, hadTag);
        }

        if (options.MaxBytes >= 0 && length + startAt > options.MaxBytes)
        {
            error = TooLargeError(length + startAt);
            return;
        }

        if (filePath is null && length > Array.MaxLength)
        {
            throw new IOException($"The answer of {length} bytes is too large to hold in memory.");
        }

        // The handler's content is a stream over the connection already: taking it never blocks.
        await using var stream = response.Content.ReadAsStream(token);
        expected = length ?? -1;
        if (filePath is not null)
        {
            await StreamToFileAsync(stream, length, watchdog, idle, startAt).ConfigureAwait(false);
            return;
        }

        body = length is { } n
            ? await ReadExactAsync(stream, (int)n, watchdog, idle).ConfigureAwait(false)
            : await ReadToEndAsync(stream, watchdog, idle).ConfigureAwait(false);
        if (body is null)
        {
            error = TooLargeError(null);
            return;
        }

        if (!response.IsSuccessStatusCode)
        {
            error = $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}".TrimEnd();
        }
    }

    /// <summary>
    /// Streams the body into the file through pooled buffers: each slice is digested and then written behind the
    /// transfer, in order, by one writer (<see cref="FileWritten"/>), so that neither the hashing nor the disk
    /// holds up the network; the request ends once the writer has digested the last slice. At most
    /// <see cref="SlicesInFlight"/> slices wait for the writer. A body that would pass the size cap stops at the
    /// cap and fails.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask StreamToFileAsync(Stream stream, long? length, CancellationTokenSource watchdog, TimeSpan idle, long startAt)
    {
        var cap = options.MaxBytes;
        var handle = startAt > 0
            ? File.OpenHandle(filePath!, FileMode.Open, FileAccess.ReadWrite, FileShare.None)
            : File.OpenHandle(filePath!, FileMode.Create, FileAccess.Write, FileShare.None);
        if (startAt > 0)
        {
            try
            {
                // The body goes on from the bytes on disk, which the digest takes first.
                RandomAccess.SetLength(handle, startAt);
                DigestPrefix(handle, startAt);
            }
            catch
            {
                handle.Dispose();
                throw;
            }

            Interlocked.Exchange(ref continuedFrom, startAt);
        }

        var writer = slices = new FileSliceWriter(handle, digest, fileDone!);
        long written = startAt;
        var queued = 0;
        while (true)
        {
            Arm(watchdog, idle);

            // One byte past the cap is enough to know the body is too long.
            var slice = ArrayPool<byte>.Shared.Rent(StreamSlice);
            var room = cap >= 0 ? (int)Math.Min(slice.Length, cap - written + 1) : slice.Length;
            int n;
            try
            {
                n = await stream.ReadAsync(slice.AsMemory(0, room), watchdog.Token).ConfigureAwait(false);
            }
            catch
            {
                ArrayPool<byte>.Shared.Return(slice);
                throw;
            }

            if (n == 0 || (cap >= 0 && written + n > cap))
            {
                ArrayPool<byte>.Shared.Return(slice);
                if (n > 0)
                {
                    error = TooLargeError(null);
                    return;
                }

                break;
            }

            writer.Add(slice, n, written);
            written += n;
            Interlocked.Add(ref received, n);
            if (++queued % SlicesInFlight == 0)
            {
                // The disk is far behind: wait for it rather than hold ever more of the body in memory.
                await writer.WaitWrittenAsync().ConfigureAwait(false);
            }
        }

        if (length is { } expectedLength && written - startAt != expectedLength)
        {
            throw new IOException($"The connection closed after {written - startAt} of {expectedLength} bytes.");
        }

        // The connection is free: the next request goes out while this body's last slices are digested and
        // written, and the digest is whole once the writer has taken the last one.
        ReleaseFollower();
        await writer.WaitDrainedAsync().ConfigureAwait(false);
        body = [];
    }

    private void DigestPrefix(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long length)
    {
        if (digest is null)
        {
            return;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(StreamSlice);
        try
        {
            for (long at = 0; at < length;)
            {
                var n = RandomAccess.Read(handle, buffer.AsSpan(0, (int)Math.Min(StreamSlice, length - at)), at);
                if (n == 0)
                {
                    throw new IOException($"{filePath} ended after {at} of its {length} bytes.");
                }

                digest.AppendData(buffer, 0, n);
                at += n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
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

    /// <summary>The whole body, or null once it grows past the size cap.</summary>
    private async Task<byte[]?> ReadToEndAsync(Stream stream, CancellationTokenSource watchdog, TimeSpan idle)
    {
        var cap = options.MaxBytes;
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
                if (cap >= 0 && filled > cap)
                {
                    return null;
                }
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

    /// <summary>Restarts the idle time-out, but never past the deadline.</summary>
    private void Arm(CancellationTokenSource watchdog, TimeSpan idle)
    {
        if (idle <= TimeSpan.Zero)
        {
            return;
        }

        var wait = idle;
        armedForDeadline = false;
        if (deadlineAt != 0)
        {
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadlineAt);
            if (left <= wait)
            {
                wait = left > TimeSpan.Zero ? left : TimeSpan.Zero;
                armedForDeadline = true;
            }
        }

        watchdog.CancelAfter(wait);
    }
}
