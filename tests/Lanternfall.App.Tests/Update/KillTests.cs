using System.Globalization;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.App.Tests.Update;

/// <summary>
/// The App killed (SIGKILL) at random moments of an extraction and of a download, then started again, ends
/// with a data folder whose every file matches the manifest it committed.
/// </summary>
public sealed class KillTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string root = Directory.CreateTempSubdirectory("lf-kill-").FullName;

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public async Task KillsDuringExtractionAndDownloadAlwaysEndConsistent(int parallel)
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        // 600 packaged files take 40 batches, so a kill within the first 400 ms lands inside the extraction.
        var package = ContentFixture.Build(root, "package", ContentFixture.Files(600), "1.0.0.0");
        var servedFiles = ContentFixture.Files(600);
        for (var i = 60; i < 150; i++)
        {
            servedFiles[$"lua/file{i:D3}.lua"] = new byte[1500 + i];
            new Random(i).NextBytes(servedFiles[$"lua/file{i:D3}.lua"]);
        }

        var served = ContentFixture.Build(root, "served", servedFiles, "1.0.0.1");
        await using var server = await UpdateServiceHost.StartAsync(new UpdateServiceOptions { ContentFolder = served.Folder });
        var data = Path.Combine(root, "data");
        var dataFolder = Path.Combine(data, "lanternfall") + "/";
        string[] Arguments() =>
        [
            "--headless", "--data", data, "--content", package.Folder,
            "--set", "GMCDomainName=http://127.0.0.1", "--set", "GMCPort=" + server.Port.ToString(CultureInfo.InvariantCulture),
            "--set", "UpdateParallelRequests=" + parallel.ToString(CultureInfo.InvariantCulture),
        ];

        var kills = new List<string>();
        var interrupted = 0;

        // Killed while the packaged content is copied (the update screen has just logged the device model).
        for (var round = 0; round < 3; round++)
        {
            using var app = AppProcess.Start(Arguments());
            Assert.True(app.WaitFor(l => l == "[info] Desktop 0", Patience), $"seed {seed}: the update screen did not start\n{app.Tail()}");
            var wait = random.Next(0, 400);
            Thread.Sleep(wait);
            app.Kill();
            var extracted = ExtractedFlag(data);
            interrupted += extracted == 1 ? 0 : 1;
            kills.Add($"extraction +{wait} ms ({(extracted == 1 ? "finished" : "interrupted")})");
        }

        Assert.True(interrupted > 0, $"seed {seed}: no kill landed inside an extraction: {string.Join(", ", kills)}");

        // Killed while changed files are downloaded, after a random number of them.
        for (var round = 0; round < 3; round++)
        {
            using var app = AppProcess.Start(Arguments());

            // Files put in place before a kill are kept, so each round has fewer left: three rounds of fewer
            // than 20 never run out of the 90.
            var files = random.Next(1, 20);
            var seen = 0;
            Assert.True(
                app.WaitFor(l => l.StartsWith("[info] lua/file", StringComparison.Ordinal) && ++seen >= files, Patience),
                $"seed {seed}: the download did not reach file {files}\n{app.Tail()}");
            var wait = random.Next(0, 20);
            Thread.Sleep(wait);
            app.Kill();
            kills.Add($"download file {files} +{wait} ms");
            Assert.Equal("1.0.0.0", File.ReadAllText(dataFolder + "version.txt"));
        }

        // A last start runs to the game scene, whose boot object logs the data folder. It fetches only what the
        // killed starts had not put in place.
        using (var app = AppProcess.Start(Arguments()))
        {
            Assert.True(app.WaitFor(l => l == "[info] " + dataFolder, Patience), $"seed {seed}: the game scene did not load\n{app.Tail()}");
            app.Kill();
            var fetched = app.Seen.Count(l => l.StartsWith("[info] lua/file", StringComparison.Ordinal));
            Assert.True(fetched < 90, $"seed {seed}: the last start downloaded {fetched} of the 90 changed files again");
        }

        var context = $"seed {seed}, {parallel} at a time, kills: {string.Join(", ", kills)}";
        var mismatches = ContentFixture.Mismatches(dataFolder);
        Assert.True(mismatches.Count == 0, context + ": " + string.Join(", ", mismatches.Take(10)) + $" ({mismatches.Count})");
        Assert.Equal("1.0.0.1", File.ReadAllText(dataFolder + "version.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(served.Folder, "files.txt")) + "\n", File.ReadAllText(dataFolder + "files.txt"));
        Assert.False(Directory.Exists(dataFolder + ".download"), context);
    }

    private static int ExtractedFlag(string data)
    {
        var prefs = Path.Combine(data, "prefs.json");
        if (!File.Exists(prefs))
        {
            return 0;
        }

        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        return json.RootElement.TryGetProperty("shouldCopyPersistent", out var v) ? v.GetInt32() : 0;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
