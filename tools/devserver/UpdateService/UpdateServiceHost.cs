using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lanternfall.Tools.DevServer.Update;

/// <summary>
/// The development update service on 127.0.0.1 (Kestrel). It answers the version query
/// (GET /version?channel=..&amp;bundle=..) with the configured JSON, and serves one content folder built by
/// tools/content: its manifest and files below /res/ (the "resource_url" and the Android and editor manifest),
/// /test-res/ (the "test_resource_url") and /ios/ (the iOS manifest). /package/android and /package/ios are
/// the pages a forced package update opens. A signed content folder's files.txt.signed and files.txt.sig are served beside its
/// manifest. Faults (a damaged file, failing requests, slow answers) can be
/// switched on while it runs.
/// </summary>
public sealed class UpdateServiceHost : IAsyncDisposable
{
    /// <summary>
    /// The three prefixes lead to the same folder: /res/lua/main.lua, /test-res/lua/main.lua and
    /// /ios/lua/main.lua all give the file lua/main.lua, which is also the key its faults are
    /// looked up by.
    /// </summary>
    private const string ResourcePrefix = "/res/";
    private const string TestResourcePrefix = "/test-res/";
    private const string IosPrefix = "/ios/";
    private const string ManifestName = "files.txt";

    /// <summary>How long a cut connection stays open after its last byte, for the client to read what was sent.</summary>
    private const int CutLingerMs = 200;

    private readonly WebApplication app;
    private readonly UpdateServiceOptions options;
    private readonly string root;
    private readonly string packageVersion;
    private readonly string resourceVersion;
    private readonly ConcurrentQueue<string> requests = new();
    private readonly ConcurrentDictionary<string, long> bytesSent = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Key, long From)> rangeRequests = new();
    private byte[] answer = [];
    private int running;
    private int peakRunning;

    private UpdateServiceHost(WebApplication app, UpdateServiceOptions options, string root, string packageVersion, string resourceVersion)
    {
        this.app = app;
        this.options = options;
        this.root = root;
        this.packageVersion = packageVersion;
        this.resourceVersion = resourceVersion;
    }

    /// <summary>The address the service listens on, such as http://127.0.0.1:9801 (no trailing "/").</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>
    /// The port actually bound, read back after the start; it differs from the requested one when
    /// that was 0.
    /// </summary>
    public int Port { get; private set; }

    public UpdateServiceFaults Faults { get; } = new();

    /// <summary>Every request so far, as "PATH" or "PATH?QUERY", in arrival order.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    /// <summary>The most requests answered at the same time so far.</summary>
    public int PeakConcurrentRequests => Volatile.Read(ref peakRunning);

    /// <summary>Body bytes of content files sent so far, by key (a content path or "files.txt"), cut answers included.</summary>
    public long BytesSent(string key) => bytesSent.TryGetValue(key, out var n) ? n : 0;

    /// <summary>Every range request of a content file answered with its rest (206), as the key and the first byte.</summary>
    public IReadOnlyList<(string Key, long From)> RangeRequests => rangeRequests.ToArray();

    /// <summary>The version answer as served (when no raw answer replaces it).</summary>
    public string AnswerText => Encoding.UTF8.GetString(answer);

    /// <summary>Starts the service on 127.0.0.1; port 0 picks a free port.</summary>
    public static async Task<UpdateServiceHost> StartAsync(UpdateServiceOptions options, int port = 0, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var root = Path.GetFullPath(options.ContentFolder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var versionFile = Path.Combine(root, "version.txt");
        if (!File.Exists(Path.Combine(root, ManifestName)) || !File.Exists(versionFile))
        {
            throw new FileNotFoundException($"'{root}' is not a built content folder: it needs files.txt and version.txt (build it with tools/content).");
        }

        var parts = File.ReadAllText(versionFile).Trim().Split('.');
        var packageVersion = options.PackageVersion ?? (parts.Length == 4 ? string.Join('.', parts[..3]) : throw new FormatException($"{versionFile} does not hold four integers."));
        var resourceVersion = options.ResourceVersion ?? parts[3];

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var host = new UpdateServiceHost(app, options, root, packageVersion, resourceVersion);
        // With a delegate, Run does not start or block anything: it registers HandleAsync as the
        // final handler for every path. The server starts on the next line.
        app.Run(host.HandleAsync);
        await app.StartAsync(cancel).ConfigureAwait(false);
        // The address list holds the chosen port only after the start, so with port 0 this cannot
        // be read any earlier.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.Port = new Uri(address).Port;
        host.BaseUrl = $"http://127.0.0.1:{host.Port}";
        // Must come after BaseUrl is set, because BuildAnswer uses it when no PublicUrl is given.
        host.answer = host.BuildAnswer();
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping first lets requests in progress end before the application's services are
        // disposed.
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Waits until the service is stopped (by the token or the process).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel) => app.WaitForShutdownAsync(cancel);

    /// <summary>
    /// Manifest URLs keep the file name ("/res/files.txt"), while the two base URLs lose their
    /// final "/" ("/res"). A trailing "/" on PublicUrl is cut so that joining never doubles it.
    /// </summary>
    private byte[] BuildAnswer()
    {
        var publicUrl = (options.PublicUrl ?? BaseUrl).TrimEnd('/');
        var fields = new List<KeyValuePair<string, string>>
        {
            new("code", options.Code),
            new("qzgx_bbh", packageVersion),
            new("zy_bbh", resourceVersion),
            new("zygx_az", publicUrl + ResourcePrefix + ManifestName),
            new("qzgx_az", publicUrl + "/package/android"),
            new("zygx_ios", publicUrl + IosPrefix + ManifestName),
            new("qzgx_ios", publicUrl + "/package/ios"),
            new("resource_url", publicUrl + ResourcePrefix.TrimEnd('/')),
            new("test_resource_url", publicUrl + TestResourcePrefix.TrimEnd('/')),
        };
        // An override of a known field replaces it in place, which keeps the field order; an
        // unknown key goes to the end. So an override never writes a name twice.
        foreach (var (key, value) in options.AnswerOverrides)
        {
            var at = fields.FindIndex(f => f.Key == key);
            if (at >= 0)
            {
                fields[at] = new(key, value);
            }
            else
            {
                fields.Add(new(key, value));
            }
        }

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in fields)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        requests.Enqueue(request.QueryString.HasValue ? path + request.QueryString.Value : path);
        var now = Interlocked.Increment(ref running);
        for (var peak = Volatile.Read(ref peakRunning); now > peak && Interlocked.CompareExchange(ref peakRunning, now, peak) != peak; peak = Volatile.Read(ref peakRunning))
        {
        }

        int status;
        try
        {
            status = await ServeAsync(context, path).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }

        options.RequestLog?.WriteLine($"update: {request.Method} {path}{request.QueryString} -> {status}");
    }

    private async Task<int> ServeAsync(HttpContext context, string path)
    {
        var response = context.Response;
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            return await Plain(response, StatusCodes.Status405MethodNotAllowed, "only GET is served").ConfigureAwait(false);
        }

        if (path == "/version")
        {
            if (Redirected(response, "version"))
            {
                return StatusCodes.Status302Found;
            }

            var body = options.RawAnswer is null ? answer : Encoding.UTF8.GetBytes(options.RawAnswer);
            if (Faults.PadAnswerBytes > 0)
            {
                return await SendPadded(context, body, Faults.PadAnswerBytes).ConfigureAwait(false);
            }

            return await Send(context, "version", body, "application/json; charset=utf-8", Faults.TakeFailure("version")).ConfigureAwait(false);
        }

        if (path.StartsWith("/package/", StringComparison.Ordinal))
        {
            var page = $"<!doctype html><meta charset=\"utf-8\"><title>Lanternfall</title><p>Lanternfall {packageVersion} for {path["/package/".Length..]}: install the new package to keep playing.</p>";
            return await Send(context, "package", Encoding.UTF8.GetBytes(page), "text/html; charset=utf-8", fail: false).ConfigureAwait(false);
        }

        string? relative = null;
        foreach (var prefix in (ReadOnlySpan<string>)[ResourcePrefix, TestResourcePrefix, IosPrefix])
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                relative = path[prefix.Length..];
                break;
            }
        }

        var file = relative is null ? null : ContentFile(relative);
        if (file is null || !File.Exists(file))
        {
            return await Plain(response, StatusCodes.Status404NotFound, "no such file").ConfigureAwait(false);
        }

        var key = relative!;
        if (Redirected(response, path) || Redirected(response, key))
        {
            return StatusCodes.Status302Found;
        }

        var contentType = key == ManifestName ? "text/plain; charset=utf-8" : "application/octet-stream";
        var fail = Faults.TakeFailure(key);
        var info = new FileInfo(file);
        var tag = EntityTag(info);
        response.Headers.ETag = tag;
        response.Headers.LastModified = info.LastWriteTimeUtc.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        if (Faults.Ranges)
        {
            response.Headers.AcceptRanges = "bytes";
        }

        var from = fail ? 0 : RangeStart(context.Request, info.Length, tag);
        if (from < 0)
        {
            response.Headers.ContentRange = "bytes */" + info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return await Plain(response, StatusCodes.Status416RangeNotSatisfiable, "range not satisfiable").ConfigureAwait(false);
        }

        var cut = fail ? -1 : Faults.TakeCut(key);
        if (!fail && cut < 0 && !Faults.IsCorrupt(key) && ((Faults.BytesPerSecond == 0 && Faults.DelayMs == 0) || !Faults.IsSlow(key)))
        {
            response.ContentType = contentType;
            StartRange(response, key, from, info.Length);
            if (!HttpMethods.IsHead(context.Request.Method))
            {
                await response.SendFileAsync(file, from, info.Length - from, context.RequestAborted).ConfigureAwait(false);
                bytesSent.AddOrUpdate(key, info.Length - from, (_, n) => n + info.Length - from);
            }

            return from > 0 ? StatusCodes.Status206PartialContent : StatusCodes.Status200OK;
        }

        var bytes = await File.ReadAllBytesAsync(file, context.RequestAborted).ConfigureAwait(false);
        return await Send(context, key, bytes, contentType, fail, from, cut).ConfigureAwait(false);
    }

    /// <summary>A strong validator of a file's current bytes: its size and last write time.</summary>
    private static string EntityTag(FileInfo info) =>
        "\"" + info.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "-" + info.LastWriteTimeUtc.Ticks.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\"";

    /// <summary>
    /// Where a range request asks the body to start: 0 for the whole body (no range, ranges switched off, a
    /// range this service does not serve, or an If-Range that no longer holds), -1 when it starts past the end.
    /// Only the single open range "bytes=N-" is served, as a download that goes on needs.
    /// </summary>
    private long RangeStart(HttpRequest request, long length, string tag)
    {
        var range = request.Headers.Range.ToString();
        if (!Faults.Ranges || !range.StartsWith("bytes=", StringComparison.Ordinal) || !range.EndsWith('-')
            || !long.TryParse(range.AsSpan(6, range.Length - 7), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var from))
        {
            return 0;
        }

        var condition = request.Headers.IfRange.ToString();
        if (condition.Length > 0 && condition != tag)
        {
            return 0;
        }

        return from < length ? from : -1;
    }

    private void StartRange(HttpResponse response, string key, long from, long length)
    {
        response.ContentLength = length - from;
        if (from > 0)
        {
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"bytes {from}-{length - 1}/{length}");
            rangeRequests.Enqueue((key, from));
        }
    }

    /// <summary>
    /// True means the 302 and its Location are set and the caller must return at once; false leaves
    /// the response untouched.
    /// </summary>
    private bool Redirected(HttpResponse response, string key)
    {
        if (Faults.RedirectOf(key) is not { } location)
        {
            return false;
        }

        response.StatusCode = StatusCodes.Status302Found;
        response.Headers.Location = location;
        return true;
    }

    /// <summary>The answer followed by spaces, sent chunked and made as it goes (never held whole).</summary>
    private static async Task<int> SendPadded(HttpContext context, byte[] body, long padding)
    {
        var response = context.Response;
        var cancel = context.RequestAborted;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        // No content length is set, which is what makes the server send the body chunked over
        // HTTP/1.1.
        await response.Body.WriteAsync(body, cancel).ConfigureAwait(false);
        var spaces = new byte[64 * 1024];
        spaces.AsSpan().Fill((byte)' ');
        try
        {
            // One block is reused for all the padding: 100000 spaces go out as 65536 and then
            // 34464, after which left is negative and the loop ends.
            for (var left = padding; left > 0; left -= spaces.Length)
            {
                await response.Body.WriteAsync(spaces.AsMemory(0, (int)Math.Min(spaces.Length, left)), cancel).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // The client gave up on the answer, as it should.
        }

        return StatusCodes.Status200OK;
    }

    /// <summary>The file of a content path, or null when the path would leave the content folder.</summary>
    private string? ContentFile(string relative)
    {
        // A backslash is a separator on Windows and a colon marks a drive or stream there, so both
        // are refused on every platform.
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains(':') || relative.Contains('\0'))
        {
            return null;
        }

        foreach (var segment in relative.Split('/'))
        {
            // An empty segment comes from "a//b" or a trailing "/". The leading-dot test also
            // hides files such as ".git".
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.StartsWith('.'))
            {
                return null;
            }
        }

        // Checks the resolved path once more against root, separator included.
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private async Task<int> Send(HttpContext context, string key, byte[] bytes, string contentType, bool fail, long from = 0, long cut = -1)
    {
        var response = context.Response;
        var cancel = context.RequestAborted;
        var slow = Faults.IsSlow(key);
        if (slow && Faults.DelayMs > 0)
        {
            await Task.Delay(Faults.DelayMs, cancel).ConfigureAwait(false);
        }

        if (fail)
        {
            return await Plain(response, StatusCodes.Status500InternalServerError, "injected failure").ConfigureAwait(false);
        }

        if (Faults.IsCorrupt(key))
        {
            bytes = bytes.Length == 0 ? [0x2A] : (byte[])bytes.Clone();
            bytes[bytes.Length / 2] ^= 0xFF;
        }

        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = contentType;
        StartRange(response, key, from, bytes.Length);
        var status = response.StatusCode;
        if (HttpMethods.IsHead(context.Request.Method))
        {
            return status;
        }

        // The body from the range's start, up to the cut (the connection then drops with the rest unsent).
        var end = cut >= 0 ? Math.Min(bytes.Length, from + cut) : bytes.Length;
        var rate = slow ? Faults.BytesPerSecond : 0;
        var chunk = rate <= 0 ? bytes.Length : (int)Math.Clamp(rate / 10, 1, 64 * 1024);
        for (var at = (int)from; at < end; at += chunk)
        {
            // Slow sending: chunks of a tenth of a second's worth, each followed by its share of the wait.
            var n = (int)Math.Min(chunk, end - at);
            await response.Body.WriteAsync(bytes.AsMemory(at, n), cancel).ConfigureAwait(false);
            bytesSent.AddOrUpdate(key, n, (_, sent) => sent + n);
            if (rate > 0)
            {
                await response.Body.FlushAsync(cancel).ConfigureAwait(false);
                await Task.Delay(TimeSpan.FromSeconds((double)n / rate), cancel).ConfigureAwait(false);
            }
        }

        if (cut >= 0)
        {
            // The bytes sent arrive before the connection drops (a reset at once would throw away what the
            // client has not read yet), as when a network goes away mid-file.
            await response.Body.FlushAsync(cancel).ConfigureAwait(false);
            await Task.Delay(CutLingerMs, cancel).ConfigureAwait(false);
            context.Abort();
        }

        return status;
    }

    /// <summary>
    /// Returns the given status, so callers can send a short message and report its status in one
    /// statement.
    /// </summary>
    private static async Task<int> Plain(HttpResponse response, int status, string text)
    {
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync(text).ConfigureAwait(false);
        return status;
    }
}
