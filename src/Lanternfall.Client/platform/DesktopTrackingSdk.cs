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
/// </summary>
public sealed class DesktopTrackingSdk : ITrackingSdk, IDisposable
{
    /// <summary>Lines waiting for the endpoint at most; more are dropped, oldest first, with one warning.</summary>
    public const int PostQueueLength = 256;

    private readonly string filePath;
    private readonly Uri? endpoint;
    private readonly Channel<string>? posts;
    private readonly Task? poster;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private string appKey = string.Empty;
    private bool debug;
    private int dropped;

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
            poster = Task.Run(PostAll);
        }
    }

    /// <summary>The file the lines go to.</summary>
    public string FilePath => filePath;

    public void Initialise(string appKey, string channelId)
    {
        this.appKey = appKey ?? string.Empty;
        if (!TrackingSdk.IsWellFormedKey(this.appKey))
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

    private async Task PostAll()
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var failing = false;
        await foreach (var line in posts!.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            var lost = Interlocked.Exchange(ref dropped, 0);
            if (lost > 0)
            {
                Log.Warning($"tracking: {lost} line(s) were dropped while {endpoint!.Authority} was slow");
            }

            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new StringContent(line, Encoding.UTF8, "application/json") };
                if (appKey.Length > 0)
                {
                    request.Headers.TryAddWithoutValidation("X-App-Key", appKey);
                }

                using var response = await client.SendAsync(request).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                failing = false;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                // One warning per run of failures, so an endpoint that is down does not flood the log.
                if (!failing)
                {
                    Log.Warning($"tracking: posting to {endpoint!.Authority} failed: {e.Message}");
                }

                failing = true;
            }
        }
    }
}
