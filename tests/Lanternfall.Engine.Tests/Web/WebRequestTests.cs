/*
 * Drives WebRequest against a loopback HTTP server, plain files and zip archives, and checks the
 * bytes, digests, error texts and target files it leaves. Transfers go on in the background, but a
 * request reports itself done only when a frame runs, so most tests pump frames through RunUntil.
 * Tests that poll DownloadedBytes or the server's arrivals without frames show what happens
 * between them. Answer picks the reply for a path, and Large is the body that most replies share.
 * The idle timeout is static state, so the constructor sets it again for each test.
 */
using System.Collections;
using System.IO.Compression;
using System.Text;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Web;

public sealed class WebRequestTests : EngineFixture, IDisposable
{
    /// <summary>
    /// The length is odd, so it is no multiple of a power-of-two buffer and the last block read is
    /// a partial one.
    /// </summary>
    private static readonly byte[] Large = MakeBytes(1_000_003);

    /// <summary>
    /// xUnit creates the class anew for each test case, so each one has its own server, closed in
    /// Dispose.
    /// </summary>
    private readonly LoopbackHttpServer server = new(Answer);

    /// <summary>
    /// The stalled transfer test lowers this static value to 300 ms; without the reset, that would
    /// leak into the tests after it.
    /// </summary>
    public WebRequestTests() => WebRequest.IdleTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void HttpGetFinishesOnTheMainThreadInAFrame()
    {
        var request = WebRequest.Get(server.BaseUrl + "/hello");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The body has 9 bytes: three for the byte order mark, two for é and four for the other
        // letters.
        while (request.DownloadedBytes < 9 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        // The transfer is over, but the request only reports it when a frame has run.
        Thread.Sleep(50);
        Assert.False(request.IsDone);
        Assert.Null(request.Error);
        Assert.Empty(request.Bytes);
        Frames(1);
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        // Text drops the byte order mark, while Bytes keeps it.
        Assert.Equal("héllo", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("\uFEFFhéllo"), request.Bytes);
    }

    [Fact]
    public void ARoutineThatYieldsTheRequestResumesWhenItIsDone()
    {
        var go = new SceneObject("downloader");
        var probe = go.AttachComponent<Probe>();
        probe.StartRoutine(probe.Fetch(server.BaseUrl + "/large"));
        // Result is set by the routine after its yield, so a value here proves that the routine
        // was resumed.
        RunUntil(() => probe.Result is not null);
        Assert.Equal(Large, probe.Result);
        Assert.Equal(1f, probe.Progress);
    }

    [Theory]
    [InlineData("/large", false)]
    [InlineData("/chunked", true)]
    public void LargeBodiesArriveWholeWithOrWithoutALength(string path, bool chunked)
    {
        var request = WebRequest.Get(server.BaseUrl + path);
        RunUntil(() => request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(Large.Length, request.Bytes.Length);
        // Comparing spans gives a single yes or no, so a failure prints one short message and not
        // a listing of a million bytes.
        Assert.True(Large.AsSpan().SequenceEqual(request.Bytes), chunked ? "chunked body differs" : "body differs");
    }

    /// <summary>
    /// The rows cover each way a body can come in: with a length, in chunks, as an error answer,
    /// from a file and from an archive entry. The digest has to match the bytes held in each case,
    /// even the 404 text.
    /// </summary>
    [Theory]
    [InlineData("/large")]
    [InlineData("/chunked")]
    [InlineData("/missing")]
    [InlineData("file")]
    [InlineData("jar")]
    public void ADigestedRequestDigestsExactlyTheBytesItHolds(string location)
    {
        var archive = Path.Combine(DataDir, "digest.apk");
        var file = Path.Combine(DataDir, "digest.bin");
        File.WriteAllBytes(file, Large);
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            using var s = zip.CreateEntry("assets/big.bin").Open();
            s.Write(Large);
        }

        var url = location switch
        {
            "file" => "file://" + file,
            "jar" => "jar:file://" + archive + "!/assets/big.bin",
            _ => server.BaseUrl + location,
        };
        var digested = WebRequest.GetWithDigest(url);
        var plain = WebRequest.Get(url);
        // No frame has run yet, so the digest is still unset.
        Assert.Null(digested.BodyMd5);
        RunUntil(() => digested.IsDone && plain.IsDone);
        Assert.NotEmpty(digested.Bytes);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(digested.Bytes)), digested.BodyMd5);
        Assert.Equal(plain.Bytes, digested.Bytes);
        // Digests are filled in only on demand: the plain request has none, and GetWithDigest
        // provides MD5 but no SHA-256.
        Assert.Null(plain.BodyMd5);
        Assert.Null(digested.BodySha256);
    }

    /// <summary>
    /// A cap of -1 means no limit. When the answer states its length, the refusal can name all
    /// 1000003 bytes; a chunked answer states none, so its error can only say that the limit was
    /// passed. The file row fails because RemoteOnly is set.
    /// </summary>
    [Theory]
    [InlineData("/large", -1L, null)]
    [InlineData("/chunked", -1L, null)]
    [InlineData("/large", 1000L, "The answer of 1000003 bytes from ")]
    [InlineData("/chunked", 1000L, "is larger than the limit of 1000 bytes.")]
    [InlineData("/missing", -1L, "HTTP/1.1 404 Not Found")]
    [InlineData("file", -1L, "Refused location 'file://")]
    public async Task ABodyStreamedToAFileIsDigestedAndHeldToItsCap(string location, long cap, string? failure)
    {
        var target = Path.Combine(DataDir, "streamed.bin");
        var url = location == "file" ? "file://" + Path.Combine(DataDir, "any.bin") : server.BaseUrl + location;
        var request = WebRequest.GetToFile(url, target, new WebRequestOptions { MaxBytes = cap, RemoteOnly = true, DigestSha256 = true });
        RunUntil(() => request.IsDone);
        Assert.Empty(request.Bytes);
        // The file has a task of its own, awaited here before anything is said about what is on
        // disk.
        await request.FileWritten.WaitAsync(TimeSpan.FromSeconds(20));
        if (failure is null)
        {
            Assert.Null(request.Error);
            Assert.Equal(Large, File.ReadAllBytes(target));
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Large)), request.BodyMd5);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Large)), request.BodySha256);
            return;
        }

        Assert.Contains(failure, request.Error, StringComparison.Ordinal);
        // Among the failing rows only those with a cap are too large; a 404 or a refused location
        // must not set the flag.
        Assert.Equal(cap >= 0, request.TooLarge);
        // One byte past the cap is enough to know it was passed, so at most 1001 may be taken.
        // With a cap of -1 the bound is 0: neither the 404 text nor a refused location counts as
        // downloaded.
        Assert.True(request.DownloadedBytes <= Math.Max(cap + 1, 0), $"{request.DownloadedBytes} bytes taken");
        Assert.False(File.Exists(target));
    }

    [Fact]
    public async Task RequestsMadeInARowGoOutOneAfterAnotherWithoutWaitingForAFrame()
    {
        WebRequest? first = null;
        WebRequest? second = null;
        // Filled from the server's callback while the test thread polls it, hence the concurrent
        // queue.
        var arrivals = new System.Collections.Concurrent.ConcurrentQueue<(string Path, long BeforeReceived)>();
        using var chain = new LoopbackHttpServer(path =>
        {
            // Notes how much the predecessor had received when this request arrived. The variable
            // is already set by then, because a follower is created only after the request it is
            // given as its predecessor.
            arrivals.Enqueue((path, path switch { "/1" => first!.DownloadedBytes, "/2" => second!.DownloadedBytes, _ => 0 }));
            return LoopbackHttpServer.Answer.Ok(Large);
        });
        var files = Enumerable.Range(0, 3).Select(i => Path.Combine(DataDir, $"chained{i}.bin")).ToArray();
        first = WebRequest.GetToFile(chain.BaseUrl + "/0", files[0], WebRequestOptions.Default);
        second = WebRequest.GetToFile(chain.BaseUrl + "/1", files[1], WebRequestOptions.Default, after: first);
        var third = WebRequest.GetToFile(chain.BaseUrl + "/2", files[2], WebRequestOptions.Default, after: second);

        // No frame runs: each request leaves once the whole body before it has arrived, and not before.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (arrivals.Count < 3 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.Equal(["/0", "/1", "/2"], arrivals.Select(a => a.Path));
        // The predecessor's whole body of 1000003 bytes was in before its follower reached the
        // server.
        Assert.All(arrivals.Skip(1), a => Assert.Equal(Large.Length, a.BeforeReceived));
        // All three transfers were started without a frame, so even the first has not reported its
        // end.
        Assert.False(first.IsDone);

        RunUntil(() => first.IsDone && second.IsDone && third.IsDone);
        var md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Large));
        foreach (var (request, file) in new[] { first, second, third }.Zip(files))
        {
            await request.FileWritten.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Null(request.Error);
            Assert.Equal(md5, request.BodyMd5);
            Assert.Equal(Large, File.ReadAllBytes(file));
        }
    }

    [Fact]
    public void AFollowerDisposedBeforeItStartsSendsNothingAndLeavesItsFileAlone()
    {
        var arrivals = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var chain = new LoopbackHttpServer(path =>
        {
            arrivals.Enqueue(path);
            return path == "/stall" ? LoopbackHttpServer.Answer.Ok(Large) with { SendBytes = 1000, StallMs = 10_000 } : LoopbackHttpServer.Answer.Ok(Large);
        });
        var kept = Path.Combine(DataDir, "kept.bin");
        // The dropped request targets a file that already has content, which would show if the
        // request opened or deleted it before its turn.
        File.WriteAllBytes(kept, [1, 2, 3]);
        var stalled = WebRequest.GetToFile(chain.BaseUrl + "/stall", Path.Combine(DataDir, "stalled.bin"), WebRequestOptions.Default);
        var dropped = WebRequest.GetToFile(chain.BaseUrl + "/dropped", kept, WebRequestOptions.Default, after: stalled);
        // The stalled request already has a follower, and a second one for the same predecessor is
        // refused at once with an exception.
        Assert.Throws<ArgumentException>(() => WebRequest.GetToFile(chain.BaseUrl + "/second", Path.Combine(DataDir, "second.bin"), WebRequestOptions.Default, after: stalled));
        var next = WebRequest.GetToFile(chain.BaseUrl + "/next", Path.Combine(DataDir, "next.bin"), WebRequestOptions.Default, after: dropped);

        // Dropping the waiting request lets the one after it go, while the first still stalls.
        dropped.Dispose();
        RunUntil(() => dropped.IsDone && next.IsDone);
        Assert.Equal("Request aborted.", dropped.Error);
        Assert.Null(next.Error);
        Assert.False(stalled.IsDone);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(kept));
        // The path of the dropped request is missing, so it never reached the server. Sorting
        // makes the check independent of the order of arrival.
        Assert.Equal(["/next", "/stall"], arrivals.Order(StringComparer.Ordinal));
        stalled.Dispose();
        RunUntil(() => stalled.IsDone);
        Assert.Equal("Request aborted.", stalled.Error);
    }

    [Fact]
    public async Task ADigestLeftHalfwayByAnAbortedRequestStartsAfreshForTheNext()
    {
        // Many aborted halfway, so that the next requests take digests those left behind.
        var aborted = Enumerable.Range(0, 40)
            .Select(i => WebRequest.GetToFile(server.BaseUrl + "/stall", Path.Combine(DataDir, $"aborted{i}.bin"), new WebRequestOptions { DigestSha256 = i % 2 == 0 }))
            .ToArray();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Each request must have taken its 1000 bytes before it is aborted; otherwise its digest
        // might not have been fed at all.
        while (aborted.Any(r => r.DownloadedBytes < 1000) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        // The loop above also ends at its deadline, so this confirms that each request really got
        // halfway.
        Assert.All(aborted, r => Assert.Equal(1000, r.DownloadedBytes));
        foreach (var request in aborted)
        {
            request.Dispose();
        }

        RunUntil(() => aborted.All(r => r.IsDone));
        // The empty continuation finishes whatever the outcome of the file task, so WhenAll waits
        // for all of them without throwing for an aborted one.
        await Task.WhenAll(aborted.Select(r => r.FileWritten.ContinueWith(static _ => { }, TaskScheduler.Default)));
        var fresh = Enumerable.Range(0, 40)
            .Select(i => WebRequest.GetToFile(server.BaseUrl + "/large", Path.Combine(DataDir, $"fresh{i}.bin"), new WebRequestOptions { DigestSha256 = i % 2 == 0 }))
            .ToArray();
        RunUntil(() => fresh.All(r => r.IsDone));
        var md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Large));
        var sha256 = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Large));
        for (var i = 0; i < fresh.Length; i++)
        {
            Assert.Equal(md5, fresh[i].BodyMd5);
            // Odd requests did not ask for SHA-256 and must report none, even if they follow one
            // that did.
            Assert.Equal(i % 2 == 0 ? sha256 : null, fresh[i].BodySha256);
        }
    }

    [Fact]
    public async Task TheFileTaskTakenBeforeTheTransferEndsWaitsForTheFileToBeSettled()
    {
        // Whoever stops a request and then reuses its file waits for this task; one taken early must not be done.
        var target = Path.Combine(DataDir, "settled.bin");
        var request = WebRequest.GetToFile(server.BaseUrl + "/stall", target, WebRequestOptions.Default);
        // Kept from before the end of the transfer, to be compared with the task the property
        // returns afterwards.
        var written = request.FileWritten;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (request.DownloadedBytes < 1000 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.False(written.IsCompleted);
        request.Dispose();
        await written.WaitAsync(TimeSpan.FromSeconds(20));
        // Once the task is over, the partly written file of the aborted request is gone, so the
        // path is free for reuse.
        Assert.False(File.Exists(target));
        Assert.Same(written, request.FileWritten);
    }

    [Fact]
    public void ABodyCutShortIsAnErrorWithNoBytes()
    {
        var request = WebRequest.Get(server.BaseUrl + "/cut");
        var digested = WebRequest.GetWithDigest(server.BaseUrl + "/cut");
        RunUntil(() => request.IsDone && digested.IsDone);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Bytes);
        // A digest of the 1000 bytes that did arrive would look like a real one, so a failed
        // transfer must leave it null.
        Assert.False(string.IsNullOrEmpty(digested.Error));
        Assert.Null(digested.BodyMd5);
    }

    [Fact]
    public void AnErrorAnswerIsReportedAndKeepsItsBody()
    {
        var request = WebRequest.Get(server.BaseUrl + "/missing");
        RunUntil(() => request.IsDone);
        // An HTTP error fills Error with the status line, yet unlike a broken transfer it keeps
        // the body that came with it.
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("no such file", request.Text);
    }

    /// <summary>
    /// The server sends 1000 bytes and then stalls. In the first row the idle limit ends the
    /// request, and the deadline of 0 does not get in before it; in the second the deadline of 0.3
    /// s does; in the third neither is reached.
    /// </summary>
    [Theory]
    [InlineData(300, 0, "Request timed out: no data for")]
    [InlineData(30_000, 300, "Request timed out: no complete answer within 0.3 s")]
    [InlineData(30_000, 60_000, null)]
    public void AStalledTransferTimesOutByTheIdleTimeOrTheDeadline(int idleMs, int deadlineMs, string? error)
    {
        WebRequest.IdleTimeout = TimeSpan.FromMilliseconds(idleMs);
        var options = WebRequestOptions.Default with { Deadline = TimeSpan.FromMilliseconds(deadlineMs) };
        var request = WebRequest.Get(server.BaseUrl + "/stall", options);
        if (error is null)
        {
            // Neither limit is near: the request is still waiting, and an abort ends it as such.
            Thread.Sleep(600);
            EngineLoop.Tick(0.016f);
            Assert.False(request.IsDone);
            request.Dispose();
            return;
        }

        RunUntil(() => request.IsDone);
        Assert.StartsWith(error, request.Error);
    }

    [Fact]
    public void ARefusedConnectionReportsAnError()
    {
        // Port 0 lets the system pick a free port; once the listener is stopped, nothing accepts
        // connections there.
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var request = WebRequest.Get($"http://127.0.0.1:{port}/x");
        RunUntil(() => request.IsDone);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void FileLocationsReadFilesAsWritten()
    {
        var folder = Path.Combine(DataDir, "with space");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "a.bin"), [1, 2, 3]);
        var present = WebRequest.Get("file://" + Path.Combine(folder, "a.bin"));
        // A space may stand in the location as it is or escaped as %20, and both must reach the
        // same file.
        var escaped = WebRequest.Get("file://" + Path.Combine(folder, "a.bin").Replace(" ", "%20"));
        var missing = WebRequest.Get("file://" + Path.Combine(folder, "b.bin"));
        RunUntil(() => present.IsDone && escaped.IsDone && missing.IsDone);
        Assert.Null(present.Error);
        Assert.Equal([1, 2, 3], present.Bytes);
        Assert.Equal([1, 2, 3], escaped.Bytes);
        Assert.NotNull(missing.Error);
        Assert.Empty(missing.Bytes);
    }

    [Fact]
    public void JarLocationsReadEntriesOfAnArchive()
    {
        var archive = Path.Combine(DataDir, "package.apk");
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            using var s = zip.CreateEntry("assets/lua/main.lua").Open();
            s.Write(Large);
        }

        var prefix = "jar:file://" + archive + "!/assets/";
        // Fifteen requests read the same entry of one archive, and each must get the whole body
        // whatever the others are doing.
        var requests = Enumerable.Range(0, 15).Select(_ => WebRequest.Get(prefix + "lua/main.lua")).ToArray();
        var missing = WebRequest.Get(prefix + "lua/none.lua");
        // A folder has no entry of its own in this archive, so asking for one is an error.
        var folder = WebRequest.Get(prefix + "lua/");
        // Without the "!/" separator there is no entry name, and the error shows the form
        // expected.
        var noEntry = WebRequest.Get("jar:file://" + archive);
        RunUntil(() => requests.All(r => r.IsDone) && missing.IsDone && folder.IsDone && noEntry.IsDone);
        Assert.All(requests, r => Assert.True(Large.AsSpan().SequenceEqual(r.Bytes)));
        Assert.Contains("lua/none.lua", missing.Error);
        Assert.NotNull(folder.Error);
        Assert.Contains("ARCHIVE!/ENTRY", noEntry.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/plain/path")]
    public void UnsupportedLocationsFail(string url)
    {
        // A bad location does not throw here; like other failures it is reported through Error
        // once a frame has run.
        var request = WebRequest.Get(url);
        RunUntil(() => request.IsDone);
        Assert.StartsWith("Unsupported location", request.Error);
    }

    [Fact]
    public void DisposingARunningRequestAbortsIt()
    {
        var request = WebRequest.Get(server.BaseUrl + "/stall");
        // Aborting does not end the request on the spot: IsDone still has to be awaited through
        // frames.
        request.Dispose();
        RunUntil(() => request.IsDone);
        Assert.Equal("Request aborted.", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void RequestsSurviveAnEngineRestart()
    {
        // The request is created after the restart, so it only finishes if the new loop reports
        // transfers as the first one did.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir });
        var request = WebRequest.Get(server.BaseUrl + "/hello");
        RunUntil(() => request.IsDone);
        Assert.Equal("héllo", request.Text);
    }

    /// <summary>
    /// Hides the base method; because the class names IDisposable again, a call through the
    /// interface arrives here. The base call must stay, or the fixture would not be cleaned up.
    /// </summary>
    public new void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Runs frames until the condition holds, since requests and routines advance only in frames.
    /// The short sleep gives the background transfers time, and the 20 s limit turns a hang into a
    /// failed test.
    /// </summary>
    private static void RunUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the requests");
            Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Chooses the reply by path. "/cut" ends after 1000 bytes of the body, while "/stall" sends as
    /// many and then holds the connection for 10 s. Unknown paths, such as "/missing", get the 404.
    /// </summary>
    private static LoopbackHttpServer.Answer Answer(string path) => path switch
    {
        "/hello" => LoopbackHttpServer.Answer.Ok(Encoding.UTF8.GetBytes("\uFEFFhéllo")),
        "/large" => LoopbackHttpServer.Answer.Ok(Large),
        "/chunked" => LoopbackHttpServer.Answer.Ok(Large) with { Chunked = true },
        "/cut" => LoopbackHttpServer.Answer.Ok(Large) with { SendBytes = 1000 },
        "/stall" => LoopbackHttpServer.Answer.Ok(Large) with { SendBytes = 1000, StallMs = 10_000 },
        _ => new LoopbackHttpServer.Answer(404, "Not Found", Encoding.UTF8.GetBytes("no such file")),
    };

    private static byte[] MakeBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private sealed class Probe : Component
    {
        public byte[]? Result { get; private set; }

        public float Progress { get; private set; }

        public IEnumerator Fetch(string url)
        {
            var request = WebRequest.Get(url);
            // Yielding the request itself suspends the routine until the request is done.
            yield return request;
            // Both values are taken before Dispose, so the test does not depend on what a disposed
            // request still holds.
            Progress = request.Progress;
            Result = request.Bytes;
            request.Dispose();
        }
    }
}
