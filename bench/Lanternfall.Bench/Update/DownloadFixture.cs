using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Update;
using Lanternfall.Engine;
using Lanternfall.Tools.Content;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.Bench.Update;

/// <summary>
/// The folders and servers of the download benchmark: 200 files of 200 to 300 KiB built with the content
/// tool and served by the dev update service, and an update screen that has finished its own check (the
/// service reports the packaged version, so it entered "done") and is then handed the 200 files to download.
/// The service runs in a child process (the dev server's "update" command), so that the benchmark's
/// allocation figures count the client alone and not the service answering it.
/// </summary>
internal sealed class DownloadFixture : IAsyncDisposable
{
    public const int FileCount = 200;

    private readonly string root;

    private readonly Process service;

    private DownloadFixture(string root, Process service, int port, ContentBuildResult built)
    {
        this.root = root;
        this.service = service;
        Port = port;
        Built = built;
        Paths = built.Entries.Select(static e => e.Path).ToArray();
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public ContentBuildResult Built { get; }

    public IReadOnlyList<string> Paths { get; }

    public string ResourceUrl => BaseUrl + "/res";

    public string CurlFolder => Path.Combine(root, "curl");

    public CHotUpdate Screen { get; private set; } = null!;

    /// <param name="delayMs">Added to every answer of the service (its delay switch), as the latency of a far server.</param>
    public static async Task<DownloadFixture> StartAsync(int delayMs = 0)
    {
        var root = Directory.CreateTempSubdirectory("lf-bench-download-").FullName;
        var source = Path.Combine(root, "source");
        var random = new Random(8);
        for (var i = 0; i < FileCount; i++)
        {
            var bytes = new byte[random.Next(200 * 1024, 300 * 1024)];
            random.NextBytes(bytes);
            var file = Path.Combine(source, "assets", "pack" + (i % 10).ToString("D2", System.Globalization.CultureInfo.InvariantCulture), $"file{i:D3}.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }

        var built = ContentBuilder.Build(source, Path.Combine(root, "served"), "1.0.0.0");
        var port = FreePort();
        var service = StartService(built.Folder, port, Path.Combine(root, "service.log"), delayMs);
        await WaitListeningAsync(service, port).ConfigureAwait(false);
        var fixture = new DownloadFixture(root, service, port, built);
        fixture.StartScreen();
        return fixture;
    }

    public async ValueTask DisposeAsync()
    {
        EngineLoop.Shutdown();
        CGameUtil.Configure(new Dictionary<string, string>());
        if (!service.HasExited)
        {
            service.Kill(entireProcessTree: true);
        }

        await service.WaitForExitAsync().ConfigureAwait(false);
        service.Dispose();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// The dev server's update command on <paramref name="port"/>; its per-request log goes to a file through
    /// the shell, so that reading it costs this process nothing.
    /// </summary>
    private static Process StartService(string content, int port, string log, int delayMs)
    {
        var devserver = Path.ChangeExtension(typeof(UpdateServiceHost).Assembly.Location, ".dll");
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var argument in (string[])["-c", "exec dotnet \"$0\" update --content \"$1\" --port \"$2\" --delay-ms \"$4\" > \"$3\" 2>&1", devserver, content, port.ToString(System.Globalization.CultureInfo.InvariantCulture), log, delayMs.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the update service did not start");
    }

    private static async Task WaitListeningAsync(Process service, int port)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            if (service.HasExited)
            {
                throw new InvalidOperationException($"the update service ended at start (exit code {service.ExitCode})");
            }

            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port).ConfigureAwait(false);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50).ConfigureAwait(false);
            }
        }
    }

    private void StartScreen()
    {
        // A tiny package of the same version: the screen extracts it, asks the service, and is done.
        var package = Path.Combine(root, "package-src");
        Directory.CreateDirectory(Path.Combine(package, "lua", "framework"));
        File.WriteAllText(Path.Combine(package, "lua", "framework", "luaMain.lua"), "luaMain = {}\n");
        var packaged = ContentBuilder.Build(package, Path.Combine(root, "package"), Built.Version);
        EngineLoop.Initialize(new EngineOptions
        {
            UserDataPath = Path.Combine(root, "persistent"),
            DataPath = Path.Combine(root, "app"),
            PackagedContentPath = packaged.Folder,
        });
        CGameUtil.Configure(new Dictionary<string, string>
        {
            ["GMCDomainName"] = "http://127.0.0.1",
            ["GMCPort"] = Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });

        // No scene "Main": the screen stays, finished, and keeps its component for the benchmark.
        Scenes.Register("Update", UpdateScene.Build);
        Scenes.Load("Update");
        Screen = Scenes.CurrentScene.RootObjects.Select(static r => r.FindComponent<CHotUpdate>()).First(static c => c is not null)!;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Screen.curState != HotUpdateState.HUS_热更完毕)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException($"the update screen did not finish its check (state {Screen.curState})");
            }

            EngineLoop.Tick(1f / 60f);
            Thread.Sleep(1);
        }

        Screen.hotResUrl = ResourceUrl;
        Screen.needUpdateList.Clear();
        Screen.serverFilesMd5.Clear();
        foreach (var entry in Built.Entries)
        {
            Screen.needUpdateList.Add(entry.Path);
            Screen.serverFilesMd5[entry.Path] = entry.Md5;
        }
    }
}
