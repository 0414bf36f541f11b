using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Bench.Update;

/// <summary>
/// The same 200 files (about 50 MB) as <see cref="DownloadBenchmark"/>, six requests at a time and one at a time,
/// from two servers: nginx on 127.0.0.1 as it serves them (no added delay: the "nginx" row), and the dev update
/// service in a child process with 20 ms added before every answer (its delay switch), as a far server or a CDN edge
/// adds. The update screen's download with the setting UpdateParallelRequests at 6 against one curl process with
/// "--parallel --parallel-max 6" on the same URLs (goal: at least 0.9 times curl's speed, from either server), and
/// with the default (one request at a time) against curl fetching them one after another from the delayed service
/// (as today: at least 0.8 times; from nginx that row is <see cref="DownloadBenchmark"/>'s). Both sides write every
/// file to disk; the game also checks each digest, moves each file into place and flushes them.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ParallelDownloadBenchmark
{
    public const int LatencyMs = 20;
    public const int Parallel = 6;


    private DownloadFixture fixture = null!;

    [GlobalSetup]
    public void Setup()
    {
        fixture = DownloadFixture.Start(LatencyMs);

        // One round each before measuring, so that a broken path fails here and not as a figure.
        CurlParallelNginx();
        GameParallelNginx();
        CurlOneAfterAnother();
        CurlParallel();
        GameDefault();
        GameParallel();
    }

    [GlobalCleanup]
    public void Cleanup() => fixture.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("one at a time")]
    public int CurlOneAfterAnother() => RunCurl(parallel: false);

    [Benchmark]
    [BenchmarkCategory("one at a time")]
    public int GameDefault() => RunGame(1);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("six at a time")]
    public int CurlParallel() => RunCurl(parallel: true);

    [Benchmark]
    [BenchmarkCategory("six at a time")]
    public int GameParallel() => RunGame(Parallel);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("six at a time, nginx")]
    public int CurlParallelNginx() => fixture.Curl(fixture.NginxResourceUrl, Parallel);

    [Benchmark]
    [BenchmarkCategory("six at a time, nginx")]
    public int GameParallelNginx() => RunGame(Parallel, fixture.NginxResourceUrl);

    private int RunCurl(bool parallel) => fixture.Curl(fixture.ResourceUrl, parallel ? Parallel : 1);

    private int RunGame(int parallel) => RunGame(parallel, fixture.ResourceUrl);

    private int RunGame(int parallel, string resourceUrl)
    {
        fixture.Screen.hotResUrl = resourceUrl;
        CGameUtil.Configure(new Dictionary<string, string>
        {
            ["GMCDomainName"] = "http://127.0.0.1",
            ["GMCPort"] = fixture.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["UpdateParallelRequests"] = parallel.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        fixture.Screen.ReadLimits();
        return fixture.DownloadAll();
    }
}
