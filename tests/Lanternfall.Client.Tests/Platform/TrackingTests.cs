/*
 * Checks tracking at two levels. From Lua, Start puts a RecordingTracking into TrackingSdk.Current
 * and the tests compare the operations it kept; the other tests build a DesktopTrackingSdk on a
 * temporary folder, dispose it, and read its file, the captured log or the requests that reached a
 * loopback listener. Serve and ReadRequest form a small HTTP server for the redirect test, and the
 * plain endpoint test uses ReadRequest alone. Much of the checking concerns where the application
 * key may appear: in the request header, but not in the log or the file.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Lanternfall.Client.Platform;
using Lanternfall.Client.Tests.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Platform;

/// <summary>CReYunSDK from Lua, and the desktop tracking SDK's file and endpoint.</summary>
public sealed class TrackingTests : IDisposable
{
    /// <summary>
    /// Thirty-two hexadecimal digits, a form the desktop SDK reports as well formed. It is a
    /// constant so that InlineData can use it.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// TrackingSdk holds its state in statics, and xUnit creates and disposes one instance per test
    /// case, so this keeps one test's SDK and key from reaching the next.
    /// </summary>
    public void Dispose()
    {
        TrackingSdk.Current = null;
        TrackingSdk.AppKey = string.Empty;
    }

    [Fact]
    public void InitTwiceStartsTheSdkOnceBeforeTheFirstFrameAndReportsPassTheValuesInOrder()
    {
        using var h = Start(out var sdk);
        h.Lua.DoString("CReYunSDK.Init(); CReYunSDK.Init()");
        // Before a frame runs, only the debug switch has reached the SDK, and just once for two
        // Init calls; initialise follows during the frames.
        Assert.Equal(["debugLogging"], sdk.Operations.Select(o => o.Operation));
        h.Frames(2);
        // This third Init comes after the SDK has started and must add no operation, so the list
        // below still holds a single initialise.
        h.Lua.DoString("""
            CReYunSDK.Init()
            CReYunSDK.Register('acc-1'); CReYunSDK.Login('acc-1')
            CReYunSDK.StartRecharge('order-7', 'alipay', 'CNY', 6)
            CReYunSDK.RechargeSuccess('order-7', 'alipay', 'CNY', 6.1)
            """);

        Assert.Single(Scenes.PersistentScene.RootObjects, o => o.Name == "reyunSDK");
        Assert.Single(h.Lines, l => l.Message == "init reyunSDK");
        Assert.NotNull(CReYunSDK.instance);
        // The expected 6.1 is built with the same narrowing to float that the bridge applies, and
        // Show adds the f, so an amount passed on as a double would not match.
        Assert.Equal(
            [
                "debugLogging(True)",
                "initialise(" + Key + ",_default_)",
                "register(acc-1)",
                "login(acc-1)",
                "paymentStart(order-7,alipay,CNY,6f)",
                "payment(order-7,alipay,CNY," + ((float)6.1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "f)",
            ],
            sdk.Operations.Select(o => o.Operation + "(" + string.Join(",", o.Values.Select(Show)) + ")"));
        Assert.IsType<float>(sdk.Operations[^1].Values[3]);
        Assert.DoesNotContain(h.Lines, l => l.Message.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void ALuaCallWithTheWrongValuesIsALuaError()
    {
        using var h = Start(out var sdk);
        // select(2, pcall(...)) keeps just the error value. The first call passes three values
        // where four are needed; the second passes four, but the last is not a number.
        var r = h.Lua.DoString("""
            local a = select(2, pcall(CReYunSDK.StartRecharge, 'o', 'p', 'c'))
            local b = select(2, pcall(CReYunSDK.RechargeSuccess, 'o', 'p', 'c', 'six'))
            return tostring(a), tostring(b)
            """);
        Assert.Contains("wrong number of arguments", (string)r[0]!, StringComparison.Ordinal);
        Assert.Contains("bad argument #4", (string)r[1]!, StringComparison.Ordinal);
        // Init was not called and both reports failed before reaching the SDK, so not even the
        // debug switch was recorded.
        Assert.Empty(sdk.Operations);
    }

    [Fact]
    public void TheDesktopSdkWritesOneLinePerOperationAndNeverTheKey()
    {
        var dir = Directory.CreateTempSubdirectory("lf-tracking-").FullName;
        using var capture = new Net.LogCapture();
        try
        {
            // The folder "sub" does not exist yet, so the SDK has to create it.
            var path = Path.Combine(dir, "sub", "tracking.jsonl");
            using (var sdk = new DesktopTrackingSdk(path))
            {
                sdk.SetDebugLogging(true);
                sdk.Initialise(Key, "_default_");
                // The non-ASCII character and the quote must survive JSON escaping and still leave
                // the record on one line.
                sdk.ReportLogin("灯-1\"x");
                sdk.ReportPayment("o1", "wx", "CNY", 6.1f);
                // A malformed key does not throw: the operation is written with appKeyWellFormed
                // false, and a warning names the setting.
                sdk.Initialise("NOT-A-KEY", "_default_");
            }

            // Read after the SDK is disposed, so the result does not depend on when lines reach
            // the disk.
            var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(["debugLogging", "initialise", "login", "payment", "initialise"], lines.Select(l => l.GetProperty("operation").GetString()));
            Assert.True(lines[1].GetProperty("appKeyWellFormed").GetBoolean());
            Assert.Equal("_default_", lines[1].GetProperty("channelId").GetString());
            Assert.Equal("灯-1\"x", lines[2].GetProperty("accountId").GetString());
            Assert.Equal(6.1f, lines[3].GetProperty("amount").GetSingle());
            // The raw text shows that the amount was written as a float; widened to a double
            // first, 6.1f would read 6.0999999 and further digits.
            Assert.Equal("6.1", lines[3].GetProperty("amount").GetRawText());
            Assert.False(lines[4].GetProperty("appKeyWellFormed").GetBoolean());
            Assert.DoesNotContain(Key, File.ReadAllText(path), StringComparison.Ordinal);
            Assert.DoesNotContain("NOT-A-KEY", File.ReadAllText(path), StringComparison.Ordinal);
            Assert.DoesNotContain(capture.Lines, l => l.Message.Contains(Key, StringComparison.Ordinal) || l.Message.Contains("NOT-A-KEY", StringComparison.Ordinal));
            Assert.Single(capture.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Device:Tracking:AppKey", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// An empty key is worth an Info line when there is no endpoint and a Warning when there is
    /// one. A malformed key is a Warning even without an endpoint, and a well-formed one logs
    /// nothing about the setting.
    /// </summary>
    [Theory]
    [InlineData("", false, LogType.Info)]
    [InlineData("", true, LogType.Warning)]
    [InlineData("NOT-A-KEY", false, LogType.Warning)]
    [InlineData(Key, false, null)]
    public void AMissingKeyIsNotedOnceWhenNothingIsPostedAndWarnedOfWhenItWouldBe(string key, bool withEndpoint, LogType? expected)
    {
        var dir = Directory.CreateTempSubdirectory("lf-tracking-").FullName;
        using var capture = new Net.LogCapture();
        try
        {
            // Nothing listens on the endpoint's port: only what is logged of the key matters here.
            var endpoint = withEndpoint ? new Uri("http://127.0.0.1:9/track") : null;
            using (var sdk = new DesktopTrackingSdk(Path.Combine(dir, "t.jsonl"), endpoint))
            {
                sdk.Initialise(key, "_default_");
                // The repeated call separates the two rules: the Info note appears once per SDK,
                // while the Warning comes with each Initialise, hence the counts 1 and 2 below.
                sdk.Initialise(key, "_default_");
            }

            var about = capture.Lines.Where(l => l.Message.Contains("Device:Tracking:AppKey", StringComparison.Ordinal)).ToArray();
            if (expected is null)
            {
                Assert.Empty(about);
            }
            else
            {
                Assert.All(about, l => Assert.Equal(expected, l.Type));
                Assert.Equal(expected == LogType.Info ? 1 : 2, about.Length);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task AnEndpointGetsEachLineWithTheKeyInItsHeader()
    {
        var dir = Directory.CreateTempSubdirectory("lf-tracking-").FullName;
        // The SDK's posts log through the engine run they start in; without one of its own this test borrowed
        // whichever run another test had left on its thread, and alone it had none.
        using var capture = new Net.LogCapture();
        // Port 0 lets the system pick a free port, which can be read only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var received = Task.Run(async () =>
        {
            var requests = new List<string>();
            // Shorter than the 30 seconds the test waits, so a request that does not come ends the
            // accept or read here first.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            while (requests.Count < 2)
            {
                using var client = await listener.AcceptTcpClientAsync(timeout.Token);
                var stream = client.GetStream();
                // Serves both requests whether the client keeps one connection open or opens a
                // second: when the peer closes, ReadRequest gives null and the outer loop accepts
                // again.
                while (requests.Count < 2 && await ReadRequest(stream, timeout.Token) is { } request)
                {
                    requests.Add(request);
                    await stream.WriteAsync("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\n\r\n"u8.ToArray(), timeout.Token);
                }
            }

            return requests;
        });
        try
        {
            using (var sdk = new DesktopTrackingSdk(Path.Combine(dir, "t.jsonl"), new Uri($"http://127.0.0.1:{port}/track")))
            {
                sdk.Initialise(Key, "_default_");
                sdk.ReportRegistration("acc-2");
                // Waits inside the using block, so the SDK is not disposed while its posts are
                // still on their way.
                await received.WaitAsync(TimeSpan.FromSeconds(30));
            }

            var requests = await received;
            Assert.All(requests, r => Assert.StartsWith("POST /track HTTP/1.1", r, StringComparison.Ordinal));
            Assert.All(requests, r => Assert.Contains("X-App-Key: " + Key, r, StringComparison.OrdinalIgnoreCase));
            // Posts arrive in the order of the calls, so index 0 is the initialise and index 1 the
            // registration.
            Assert.Contains("\"operation\":\"register\",\"accountId\":\"acc-2\"", requests[1], StringComparison.Ordinal);
            // A scheme other than http or https, here ftp, is rejected by the constructor before
            // anything is reported.
            Assert.Throws<FormatException>(() => new DesktopTrackingSdk(Path.Combine(dir, "u.jsonl"), new Uri("ftp://127.0.0.1/x")));
        }
        finally
        {
            listener.Stop();
            Directory.Delete(dir, recursive: true);
        }
    }

    public enum Hop
    {
        SameAddress,
        AnotherHost,
        AnotherPort,
    }

    // The endpoint answers the first report with a 307; the key may follow it only to the same address.
    [Theory]
    [InlineData(Hop.SameAddress, true)]
    [InlineData(Hop.AnotherHost, false)]
    [InlineData(Hop.AnotherPort, false)]
    public async Task TheKeyFollowsARedirectOnlyToTheSameAddress(Hop hop, bool followed)
    {
        var dir = Directory.CreateTempSubdirectory("lf-tracking-").FullName;
        using var capture = new Net.LogCapture();
        using var endpoint = new TcpListener(IPAddress.Loopback, 0);
        using var other = new TcpListener(IPAddress.Loopback, 0);
        endpoint.Start();
        other.Start();
        var port = ((IPEndPoint)endpoint.LocalEndpoint).Port;
        var otherPort = ((IPEndPoint)other.LocalEndpoint).Port;
        var location = hop switch
        {
            Hop.SameAddress => $"http://127.0.0.1:{port}/moved",
            Hop.AnotherHost => $"http://localhost:{port}/moved",
            _ => $"http://127.0.0.1:{otherPort}/moved",
        };
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // Just /track is redirected; a request for /moved gets a 204, so a followed redirect ends
        // there. A 307 keeps the method and body, which is why the followed request is looked for
        // as a POST.
        var atEndpoint = Serve(endpoint, r => r.StartsWith("POST /track ", StringComparison.Ordinal)
            ? $"HTTP/1.1 307 Temporary Redirect\r\nLocation: {location}\r\nContent-Length: 0\r\n\r\n"
            : "HTTP/1.1 204 No Content\r\nContent-Length: 0\r\n\r\n", timeout.Token);
        var atOther = Serve(other, _ => "HTTP/1.1 204 No Content\r\nContent-Length: 0\r\n\r\n", timeout.Token);
        try
        {
            using (var sdk = new DesktopTrackingSdk(Path.Combine(dir, "t.jsonl"), new Uri($"http://127.0.0.1:{port}/track")))
            {
                sdk.Initialise(Key, "_default_");

                // Posts go out in order: once this one is answered, the redirected one was dealt with.
                for (var i = 0; i < 2000 && !capture.Lines.Any(l => l.Message.Contains("redirect", StringComparison.Ordinal)) && atEndpoint.Requests.Count + atOther.Requests.Count < 2; i++)
                {
                    // Polls every 10 ms for at most 2000 rounds, about 20 seconds. A refused
                    // redirect ends the loop by its log line, a followed one by the second
                    // request.
                    await Task.Delay(10);
                }
            }

            var received = atEndpoint.Requests.Concat(atOther.Requests).ToArray();
            var moved = received.Where(r => r.StartsWith("POST /moved ", StringComparison.Ordinal)).ToArray();
            if (followed)
            {
                Assert.Contains("X-App-Key: " + Key, Assert.Single(moved), StringComparison.OrdinalIgnoreCase);
                Assert.DoesNotContain(capture.Lines, l => l.Type == LogType.Warning);
            }
            else
            {
                Assert.Empty(moved);
                // Both checks are needed: a wrongly followed AnotherHost would reach the first
                // listener as /moved, while AnotherPort would reach the second.
                Assert.Empty(atOther.Requests);
                var warning = Assert.Single(capture.Lines, l => l.Type == LogType.Warning).Message;
                // Authority includes the port, so the message shows the difference in both refused
                // cases.
                Assert.Equal($"tracking: posting to 127.0.0.1:{port} failed: it redirects to {new Uri(location).Authority}, and reports (with the application key) go only to the endpoint's own address", warning);
            }
        }
        finally
        {
            // Cancelling ends the accept and read loops of both servers, which treat it as a
            // normal finish.
            await timeout.CancelAsync();
            endpoint.Stop();
            other.Stop();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Plain http is refused for a remote host name but allowed for localhost and the IPv6 loopback
    /// address. The .invalid domain is reserved and does not resolve.
    /// </summary>
    [Theory]
    [InlineData("http://tracking.invalid/track", true)]
    [InlineData("http://localhost:9/track", false)]
    [InlineData("http://[::1]:9/track", false)]
    public void AKeyIsNeverPostedOverPlainHttpBeyondThisMachine(string address, bool refused)
    {
        var dir = Directory.CreateTempSubdirectory("lf-tracking-").FullName;
        using var capture = new Net.LogCapture();
        try
        {
            using (var sdk = new DesktopTrackingSdk(Path.Combine(dir, "t.jsonl"), new Uri(address)))
            {
                // The constructor accepts the address; the refusal comes when Initialise brings a
                // key, so Posting is checked on both sides of that call.
                Assert.True(sdk.Posting);
                sdk.Initialise(Key, "_default_");
                Assert.Equal(!refused, sdk.Posting);
            }

            var errors = capture.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToArray();
            if (refused)
            {
                Assert.Equal(["tracking: the endpoint tracking.invalid is plain http, and the application key goes only over https (or to this machine); nothing is posted"], errors);
                // A failed post is logged as "posting to ...", so its absence shows that none was
                // tried.
                Assert.DoesNotContain(capture.Lines, l => l.Message.Contains("posting to", StringComparison.Ordinal));
            }
            else
            {
                // In the allowed cases the post itself may fail, so such a failure must be logged
                // below Error for this to hold.
                Assert.Empty(errors);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Answers each request on <paramref name="listener"/> as <paramref name="answer"/> says, keeping what came.</summary>
    private static (System.Collections.Concurrent.ConcurrentQueue<string> Requests, Task Done) Serve(TcpListener listener, Func<string, string> answer, CancellationToken token)
    {
        // A concurrent queue, because the server task adds to it while the test is polling its
        // count.
        var requests = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var done = Task.Run(async () =>
        {
            // Cancelling the token or stopping the listener breaks a pending accept or read with
            // one of the exceptions caught below, so the task ends without a fault.
            try
            {
                while (!token.IsCancellationRequested)
                {
                    using var client = await listener.AcceptTcpClientAsync(token);
                    var stream = client.GetStream();
                    // Connections are served one after another: the next is accepted once the
                    // current peer has closed.
                    while (await ReadRequest(stream, token) is { } request)
                    {
                        // Kept before the answer is sent, so a client that has its answer is
                        // already counted.
                        requests.Enqueue(request);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer(request)), token);
                    }
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
            {
            }
        });
        return (requests, done);
    }

    /// <summary>
    /// The f suffix tells a float from a double in the compared text: 6f against 6. The invariant
    /// culture keeps the decimal point on any machine.
    /// </summary>
    private static string Show(object v) => v is float f ? f.ToString(System.Globalization.CultureInfo.InvariantCulture) + "f" : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!;

    private static BootHarness Start(out RecordingTracking sdk)
    {
        sdk = new RecordingTracking();
        // The SDK and key are set before the game loads, so CReYunSDK.Init finds them; this is why
        // the recorded initialise carries Key.
        TrackingSdk.Current = sdk;
        TrackingSdk.AppKey = Key;
        var h = new BootHarness(SdkGame.Script);
        h.LoadMain();
        h.Frames(1);
        return h;
    }

    /// <summary>One HTTP request (headers and a body of Content-Length bytes); null when the peer closed.</summary>
    private static async Task<string?> ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var data = new List<byte>();
        // Reads one byte at a time, so nothing after the blank line is taken by accident: the
        // body, or the next request on the same connection, stays in the stream.
        var one = new byte[1];
        while (!Encoding.ASCII.GetString([.. data]).EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Besides a closed peer, headers that run past 65536 bytes also give null, which keeps
            // an endless header from filling memory.
            if (await stream.ReadAsync(one, token) == 0 || data.Count > 65536)
            {
                return null;
            }

            data.Add(one[0]);
        }

        var head = Encoding.ASCII.GetString([.. data]);
        var lengthLine = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        // "Content-Length: 42" leaves " 42" after the slice and 42 after the trim. Without the
        // header the body counts as empty.
        var length = lengthLine is null ? 0 : int.Parse(lengthLine["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        var body = new byte[length];
        // Waits for the whole body even when it arrives in pieces. A peer that closes early causes
        // an EndOfStreamException, which is an IOException and so is caught in Serve.
        await stream.ReadExactlyAsync(body, token);
        return head + Encoding.UTF8.GetString(body);
    }
}
