using System.Security.Cryptography;
using Lanternfall.Engine;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.Client.Tests.Update;

/// <summary>
/// A web request to a file that continues a partial body left on disk, against the dev update service: it asks
/// only for the rest while the validator beside the partial holds, and starts over whenever it does not.
/// </summary>
public sealed class ContinuedRequestTests : IAsyncLifetime
{
    private const string Path = "res/blob.bin";
    private const int Size = 400_000;
    private const int OnDisk = 150_000;

    private readonly string root = Directory.CreateTempSubdirectory("lf-continue-").FullName;
    private readonly byte[] blob = new byte[Size];
    private UpdateServiceHost server = null!;

    public enum Partial
    {
        /// <summary>The first bytes with the validator of the file as the service holds it.</summary>
        Current,

        /// <summary>The first bytes with the validator of an earlier file at the same address.</summary>
        Stale,

        /// <summary>The first bytes without a validator.</summary>
        Untagged,

        /// <summary>Every byte, with its validator: nothing is left to fetch.</summary>
        Whole,

        /// <summary>More bytes than the file has (the size unknown to the request): the service refuses the range.</summary>
        TooLong,
    }

    // The run is begun in the test's own flow (an async set-up's flow does not reach the test).
    public ContinuedRequestTests() =>
        EngineLoop.Initialize(new EngineOptions { UserDataPath = System.IO.Path.Combine(root, "p"), DataPath = System.IO.Path.Combine(root, "app") });

    public async Task InitializeAsync()
    {
        new Random(4).NextBytes(blob);
        var built = ContentFixture.Build(root, "served", new Dictionary<string, byte[]> { [Path] = blob }, "1.0.0.1");
        server = await UpdateServiceHost.StartAsync(new UpdateServiceOptions { ContentFolder = built.Folder });
    }

    public async Task DisposeAsync()
    {
        EngineLoop.Shutdown();
        await server.DisposeAsync();
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData(Partial.Current, OnDisk, 1)]
    [InlineData(Partial.Stale, 0, 1)]
    [InlineData(Partial.Untagged, 0, 1)]
    [InlineData(Partial.Whole, Size, 0)]
    [InlineData(Partial.TooLong, 0, 2)]
    public async Task APartialBodyIsContinuedOnlyWhileItsValidatorHolds(Partial partial, long continuedFrom, int requests)
    {
        var url = server.BaseUrl + "/res/" + Path;
        var file = System.IO.Path.Combine(root, "blob.part");
        var tag = file + WebRequest.PartialTagSuffix;
        var validator = await Validator(url);
        switch (partial)
        {
            case Partial.Current:
                File.WriteAllBytes(file, blob[..OnDisk]);
                File.WriteAllText(tag, "etag\n" + validator);
                break;
            case Partial.Stale:
                File.WriteAllBytes(file, new byte[OnDisk]);
                File.WriteAllText(tag, "etag\n\"an-earlier-file\"");
                break;
            case Partial.Untagged:
                File.WriteAllBytes(file, new byte[OnDisk]);
                break;
            case Partial.Whole:
                File.WriteAllBytes(file, blob);
                File.WriteAllText(tag, "etag\n" + validator);
                break;
            default:
                File.WriteAllBytes(file, new byte[Size + 10]);
                File.WriteAllText(tag, "etag\n" + validator);
                break;
        }

        var before = server.Requests.Count;
        var maxBytes = partial == Partial.TooLong ? -1 : Size;
        using var request = WebRequest.GetToFile(url, file, new WebRequestOptions { ContinuePartial = true, MaxBytes = maxBytes });
        for (var i = 0; i < 3000 && !request.IsDone; i++)
        {
            EngineLoop.Tick(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        await request.FileWritten;
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(blob)), request.BodyMd5);
        Assert.Equal(blob, File.ReadAllBytes(file));
        Assert.Equal(continuedFrom, request.ContinuedFrom);
        Assert.Equal(Size - continuedFrom, request.DownloadedBytes);
        Assert.Equal(requests, server.Requests.Count - before);
        Assert.Equal(partial == Partial.Current ? [(Path, (long)OnDisk)] : [], server.RangeRequests);
    }

    [Fact]
    public async Task APartialStaysForTheNextRequestWhenTheServiceFailsBeforeAnswering()
    {
        var url = server.BaseUrl + "/res/" + Path;
        var file = System.IO.Path.Combine(root, "blob.part");
        File.WriteAllBytes(file, blob[..OnDisk]);
        File.WriteAllText(file + WebRequest.PartialTagSuffix, "etag\n" + await Validator(url));
        server.Faults.Fail(Path, times: 1);
        var options = new WebRequestOptions { ContinuePartial = true, MaxBytes = Size };
        using (var failed = await Finish(WebRequest.GetToFile(url, file, options)))
        {
            Assert.StartsWith("HTTP/1.1 500", failed.Error, StringComparison.Ordinal);
        }

        Assert.Equal(blob[..OnDisk], File.ReadAllBytes(file));
        using var next = await Finish(WebRequest.GetToFile(url, file, options));
        Assert.Null(next.Error);
        Assert.Equal(OnDisk, next.ContinuedFrom);
        Assert.Equal(blob, File.ReadAllBytes(file));
    }

    private static async Task<WebRequest> Finish(WebRequest request)
    {
        for (var i = 0; i < 3000 && !request.IsDone; i++)
        {
            EngineLoop.Tick(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.True(request.IsDone);
        await request.FileWritten.ContinueWith(static _ => { }, TaskScheduler.Default);
        return request;
    }

    /// <summary>The validator the service gives the file now, read with a plain request.</summary>
    private static async Task<string> Validator(string url)
    {
        using var http = new HttpClient();
        using var response = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
        return response.Headers.ETag!.Tag;
    }
}
