using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Lanternfall.Client.Update;
using Lanternfall.Engine;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.Bench.Update;

/// <summary>
/// 200 content files (about 50 MB) fetched from nginx on 127.0.0.1 (the "nginx" rows), and from the dev update
/// service serving the same folder (the "dev service" rows, each against its own curl): through the update
/// screen's own download routine (one engine web request at a time on the wire, the next leaving once the body
/// before it has arrived while that body is digested and written, each digest checked before its file is moved
/// into the data folder through a temporary file, every file flushed to disk before the routine ends, frames
/// ticked as fast as the machine allows), against one curl process that fetches the same URLs one after another
/// over one kept-alive connection and writes each to a file (curl checks no digest and flushes nothing to disk).
/// Goal: at least 0.9 times curl's speed from nginx, and at most 1 MB allocated per run. The service runs in a child process, so the allocation column is the client's own
/// (curl's row is then only the cost of starting curl). The dev service, a .NET server in one process, halves
/// curl's own rate, which would flatter the client: nginx is the comparison.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class DownloadBenchmark
{
    private const string OnNginx = "nginx";
    private const string OnDevService = "dev service";

    private DownloadFixture fixture = null!;

    [GlobalSetup]
    public void Setup()
    {
        fixture = DownloadFixture.Start();

        // One round each before measuring, so that a broken path fails here and not as a figure.
        CurlOneProcess();
        GameDownloadRoutine();
        CurlDevService();
        GameDownloadRoutineDevService();
    }

    [GlobalCleanup]
    public void Cleanup() => fixture.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(OnNginx)]
    public int CurlOneProcess() => CurlFetch(fixture.NginxResourceUrl);

    [Benchmark]
    [BenchmarkCategory(OnNginx)]
    public int GameDownloadRoutine() => Download(fixture.NginxResourceUrl);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(OnDevService)]
    public int CurlDevService() => CurlFetch(fixture.ResourceUrl);

    [Benchmark]
    [BenchmarkCategory(OnDevService)]
    public int GameDownloadRoutineDevService() => Download(fixture.ResourceUrl);

    private int CurlFetch(string resourceUrl) => fixture.Curl(resourceUrl);

    private int Download(string resourceUrl)
    {
        fixture.Screen.hotResUrl = resourceUrl;
        return fixture.DownloadAll();
    }

    private static readonly HttpClient Bare = new(new SocketsHttpHandler());

    /// <summary>The same GETs on a bare HttpClient, read and dropped: the floor that the client's allocation stands on.</summary>
    [Benchmark]
    [BenchmarkCategory(OnNginx)]
    public int BareHttpGets()
    {
        var buffer = new byte[64 * 1024];
        foreach (var path in fixture.Paths)
        {
            using var response = Bare.GetAsync(fixture.NginxResourceUrl + "/" + path, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
            using var stream = response.Content.ReadAsStream();
            while (stream.Read(buffer) > 0)
            {
            }
        }

        return 0;
    }

    /// <summary>The same files through engine web requests alone, without the update screen: the engine layer's share.</summary>
    [Benchmark]
    [BenchmarkCategory(OnNginx)]
    public int EngineRequests()
    {
        var file = Path.Combine(fixture.CurlFolder, "engine.bin");
        foreach (var path in fixture.Paths)
        {
            using var request = WebRequest.GetToFile(fixture.NginxResourceUrl + "/" + path, file, WebRequestOptions.Default);
            while (!request.IsDone)
            {
                EngineLoop.Tick(1f / 60f);
            }

            request.FileWritten.GetAwaiter().GetResult();
        }

        return 0;
    }
}
