using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Lanternfall.Engine;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The tracking SDK of the desktop: every operation becomes one JSON line, with the values exactly as they
/// were passed, appended to a file (and, when an endpoint is given, posted to it in the background, one line
/// per request). The application key is kept for the endpoint's X-App-Key header and never written to the
/// file or the log: the file only records whether a key of the right form was given.
/// <para>
/// The key travels only where it cannot be read on the way or taken elsewhere: over https, or plain http to
/// this machine (an endpoint that is neither gets nothing once a key is given), and only to the endpoint's own
/// address: a redirect to any other (scheme, host or port) is not followed, and the report counts as failed.
/// </para>
/// </summary>
public sealed class DesktopTrackingSdk : ITrackingSdk, IDisposable
{
    /// <summary>Lines waiting for the endpoint at most; more are dropped, oldest first, with one warning.</summary>
    public const int PostQueueLength = 256;

    // Redirects to the endpoint's own address that one report follows at most.
    private const int MaxRedirects = 5;

    private readonly string filePath;
    private readonly Uri? endpoint;
    private readonly Channel<string>? posts;
    private readonly Task? poster;
    private readonly ArrayBufferWriter<byte> buffer = new(256);

    // The posts run on the pool: they log into the run that made the SDK, taken when posting starts.
    private readonly RunLog? log;
    private string appKey = string.Empty;
    private bool debug;
    private int dropped;
    private volatile bool keyRefused;
    private bool keyNoted;

    public DesktopTrackingSdk(string filePath, Uri? endpoint = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        this.filePath = Path.GetFullPath(filePath);
        if (endpoint is not null)
        {
            if (!endpoint.IsAbsoluteUri || (endpoint.Scheme != Uri.UriSchemeHttp && endpoint.Scheme != Uri.UriSchemeHttps))
            {
                throw new FormatException($"The tracking endpoint must be an absolute http:// or https:// address, got '{endpoint}'.");
            }

            this.endpoint = endpoint;
            posts = Channel.CreateBounded<string>(new BoundedChannelOptions(PostQueueLength)
            {
                FullMode = BoundedChannelFullMode.DropOldest,
                SingleReader = true,
            }, _ => Interlocked.Increment(ref dropped));
            log = Log.ForCurrentRun();
            poster = Task.Run(PostAll);
        }
    }

    /// <summary>The file the lines go to.</summary>
    public string FilePath => filePath;

    /// <summary>True while lines are posted to an endpoint.</summary>
    public bool Posting => posts is not null && !keyRefused;

    public void Initialise(string appKey, string channelId)
    {
        if (!string.IsNullOrEmpty(appKey) && endpoint is not null && !keyRefused && !MayCarryKey(endpoint))
        {
            // Refused before the key is kept, so that no post in flight can pick it up.
            keyRefused = true;
            posts?.Writer.TryComplete();
            Log.Error($"tracking: the endpoint {endpoint.Authority} is plain http, and the application key goes only over https (or to this machine); nothing is posted");
        }

        this.appKey = appKey ?? string.Empty;
        if (this.appKey.Length == 0 && endpoint is null)
        {
            // Without an endpoint the key is never sent: a development build has none and needs none.
            if (!keyNoted)
            {
                Log.Info("tracking: no application key (setting Device:Tracking:AppKey); reports go to the file only");
                keyNoted = true;
            }
        }
        else if (!TrackingSdk.IsWellFormedKey(this.appKey))
        {
            Log.Warning("tracking: the application key is missing or not 32 lower-case hexadecimal characters (setting Device:Tracking:AppKey)");
        }

        Write("initialise", w =>
        {
            w.WriteBoolean("appKeyWellFormed", TrackingSdk.IsWellFormedKey(this.appKey));
            w.WriteString("channelId", channelId);
        });
    }

    public void ReportRegistration(string accountId) => Write("register", w => w.WriteString("accountId", accountId));

    public void ReportLogin(string accountId) => Write("login", w => w.WriteString("accountId", accountId));

    public void ReportPaymentStart(string orderId, string payType, string currencyType, float amount)
        => Write("paymentStart", w => Payment(w, orderId, payType, currencyType, amount));

    public void ReportPayment(string orderId, string payType, string currencyType, float amount)
        => Write("payment", w => Payment(w, orderId, payType, currencyType, amount));

    public void SetDebugLogging(bool on)
    {
        debug = on;
        Write("debugLogging", w => w.WriteBoolean("on", on));
    }

    /// <summary>Stops posting after the lines already queued have gone out, or after two seconds.</summary>
    public void Dispose()
    {
        if (posts is null || poster is null)
        {
            return;
        }

        posts.Writer.TryComplete();
        poster.Wait(TimeSpan.FromSeconds(2));
    }

    private static void Payment(Utf8JsonWriter w, string orderId, string payType, string currencyType, float amount)
    {
        w.WriteString("orderId", orderId);
        w.WriteString("payType", payType);
        w.WriteString("currencyType", currencyType);
        w.WriteNumber("amount", amount);
    }

    private void Write(string operation, Action<Utf8JsonWriter> values)
    {
        buffer.Clear();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("operation", operation);
            values(w);
            w.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(buffer.WrittenSpan);
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        File.AppendAllText(filePath, line + "\n");
        if (debug)
        {
            Log.Info("tracking: " + line);
        }

        posts?.Writer.TryWrite(line);
    }

    /// <summary>Https anywhere, or plain http to this machine, where nobody between can read the key.</summary>
    private static bool MayCarryKey(Uri address) => address.Scheme == Uri.UriSchemeHttps || address.IsLoopback;

    private static bool SameAddress(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    private async Task PostAll()
    {
        // Redirects are followed here, not by the handler, which would send the key on to any host.
        using var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(5) };
        var failing = false;
        await foreach (var line in posts!.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (keyRefused)
            {
                continue;
            }

            var lost = Interlocked.Exchange(ref dropped, 0);
            if (lost > 0)
            {
                log!.Warning($"tracking: {lost} line(s) were dropped while {endpoint!.Authority} was slow");
            }

            try
            {
                await Post(client, line).ConfigureAwait(false);
                failing = false;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                // One warning per run of failures, so an endpoint that is down does not flood the log.
                if (!failing)
                {
                    log!.Warning($"tracking: posting to {endpoint!.Authority} failed: {e.Message}");
                }

                failing = true;
            }
        }
    }

    private async Task Post(HttpClient client, string line)
    {
        var target = endpoint!;
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, target) { Content = new StringContent(line, Encoding.UTF8, "application/json") };
            var key = appKey;
            if (key.Length > 0)
            {
                request.Headers.TryAddWithoutValidation("X-App-Key", key);
            }

            using var response = await client.SendAsync(request).ConfigureAwait(false);

            // 307 and 308 keep the method and body; other redirects would turn the report into a GET and lose it.
            if (response.StatusCode is System.Net.HttpStatusCode.TemporaryRedirect or System.Net.HttpStatusCode.PermanentRedirect
                && response.Headers.Location is { } location && hop < MaxRedirects)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(target, location);
                if (!SameAddress(next, endpoint!))
                {
                    throw new HttpRequestException($"it redirects to {next.Authority}, and reports (with the application key) go only to the endpoint's own address");
                }

                target = next;
                continue;
            }

            response.EnsureSuccessStatusCode();
            return;
        }
    }
}
