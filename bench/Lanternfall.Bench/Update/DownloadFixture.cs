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
/// tool and served twice from the same folder, by nginx (the benchmark's server: a static web server is what a
/// team ships behind the update) and by the dev update service; and an update screen that has finished its own
/// check against the service (which reports the packaged version, so it entered "done") and is then handed the
/// 200 files to download. Both servers run in child processes, so that the benchmark's allocation figures count
/// the client alone. A set-up that fails stops what it started and removes its folder.
/// </summary>
internal sealed class DownloadFixture : IDisposable
{
    public const int FileCount = 200;

    private const string Nginx = "/usr/sbin/nginx";

    // A benchmark process that fails ends without its clean-up: the kernel then ends the servers with it.
    private const string SetPriv = "/usr/bin/setpriv";

    private static readonly string[] DieWithParent = ["--pdeathsig", "KILL", "--"];

    private readonly string root;

    private readonly List<Process> servers = [];

    private readonly LastError errors = new();

    private DownloadFixture(string root)
    {
        this.root = root;
    }

    /// <summary>The dev update service's port.</summary>
    public int Port { get; private set; }

    /// <summary>The port nginx serves the same content on.</summary>
    public int NginxPort { get; private set; }

    public string BaseUrl => Url(Port);

    public ContentBuildResult Built { get; private set; } = null!;

    public IReadOnlyList<string> Paths { get; private set; } = [];

    /// <summary>The content folder on the dev update service.</summary>
    public string ResourceUrl => BaseUrl + "/res";

    /// <summary>The same content folder on nginx.</summary>
    public string NginxResourceUrl => Url(NginxPort) + "/res";

    public string CurlFolder => Path.Combine(root, "curl");

    public CHotUpdate Screen { get; private set; } = null!;

    /// <summary>
    /// Builds the content, starts both servers and the update screen. Call it on the thread that runs the
    /// benchmark: the engine run the screen lives in belongs to that flow, and the servers die with that thread.
    /// </summary>
    /// <param name="delayMs">Added by the update service to every answer (its delay switch), as the latency of a far server; nginx adds none.</param>
    public static DownloadFixture Start(int delayMs = 0)
    {
        var fixture = new DownloadFixture(Directory.CreateTempSubdirectory("lf-bench-download-").FullName);
        try
        {
            fixture.SetUp(delayMs);
            return fixture;
        }
        catch
        {
            fixture.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (EngineLoop.IsInitialized)
        {
            EngineLoop.Shutdown();
        }

        CGameUtil.Configure(new Dictionary<string, string>());
        foreach (var server in servers)
        {
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
            }

            server.WaitForExit();
            server.Dispose();
        }

        servers.Clear();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>curl fetches every content file from <paramref name="resourceUrl"/> into the curl folder, at most <paramref name="parallel"/> at a time (1: one after another).</summary>
    public int Curl(string resourceUrl, int parallel = 1)
    {
        var start = new ProcessStartInfo("/usr/bin/curl")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var option in (string[])["--silent", "--show-error", "--fail", "--create-dirs", "--no-progress-meter"])
        {
            start.ArgumentList.Add(option);
        }

        if (parallel > 1)
        {
            start.ArgumentList.Add("--parallel");
            start.ArgumentList.Add("--parallel-max");
            start.ArgumentList.Add(parallel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        foreach (var path in Paths)
        {
            start.ArgumentList.Add("--output");
            start.ArgumentList.Add(Path.Combine(CurlFolder, path));
            start.ArgumentList.Add(resourceUrl + "/" + path);
        }

        using var curl = Process.Start(start) ?? throw new InvalidOperationException("curl did not start");
        var errors = curl.StandardError.ReadToEndAsync();
        curl.StandardOutput.ReadToEnd();
        curl.WaitForExit();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed ({curl.ExitCode}): {errors.Result}");
        }

        return Paths.Count;
    }

    /// <summary>The update screen downloads every file of its list from where it points, frame by frame; the count written.</summary>
    public int DownloadAll()
    {
        var screen = Screen;
        screen.curHotUpdateNum = 0;
        screen.maxHotUpdateNum = screen.needUpdateList.Count;
        var routine = screen.StartRoutine(screen.StartDownLoad(0));
        var deadline = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * 120);
        while (!routine.IsFinished)
        {
            if (screen.popupPanel.IsShown || Stopwatch.GetTimestamp() > deadline)
            {
                throw new InvalidOperationException($"the download stopped after {screen.curHotUpdateNum} files: {screen.popupContent.Value}");
            }

            EngineLoop.Tick(1f / 60f);
        }

        if (screen.curHotUpdateNum != Paths.Count)
        {
            // A routine that shows the popup ends in the same frame.
            var why = screen.popupPanel.IsShown ? $": {screen.popupContent.Value} ({errors.Last})" : string.Empty;
            throw new InvalidOperationException($"{screen.curHotUpdateNum} of {Paths.Count} files were written{why}");
        }

        return screen.curHotUpdateNum;
    }

    private static string Url(int port) => "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void SetUp(int delayMs)
    {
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

        var served = Path.Combine(root, "site", "res");
        Built = ContentBuilder.Build(source, served, "1.0.0.0");
        Paths = Built.Entries.Select(static e => e.Path).ToArray();

        Port = FreePort();
        var service = StartService(Built.Folder, Port, Path.Combine(root, "service.log"), delayMs);
        servers.Add(service);
        NginxPort = FreePort();
        var nginx = StartNginx(Path.Combine(root, "site"), NginxPort);
        servers.Add(nginx);
        WaitListening(service, Port, "the update service");
        WaitListening(nginx, NginxPort, "nginx");
        StartScreen();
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
        var start = new ProcessStartInfo(SetPriv) { UseShellExecute = false };
        foreach (var argument in (string[])[.. DieWithParent, "/bin/sh", "-c", "exec dotnet \"$0\" update --content \"$1\" --port \"$2\" --delay-ms \"$4\" > \"$3\" 2>&1", devserver, content, port.ToString(System.Globalization.CultureInfo.InvariantCulture), log, delayMs.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the update service did not start");
    }

    /// <summary>
    /// nginx in the foreground, one worker, serving <paramref name="site"/> as it would in production: files
    /// sent by the kernel, kept-alive connections, no access log (the dev service writes its own to a file).
    /// </summary>
    private Process StartNginx(string site, int port)
    {
        if (!File.Exists(Nginx))
        {
            throw new InvalidOperationException($"{Nginx} is missing: the Debian package nginx-light (scripts/setup.sh --tests installs it).");
        }

        var folder = Path.Combine(root, "nginx");
        Directory.CreateDirectory(folder);
        var conf = Path.Combine(folder, "nginx.conf");
        File.WriteAllText(conf, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log;
            events { worker_connections 256; }
            http {
                access_log off;
                sendfile on;
                tcp_nopush on;
                keepalive_requests 100000;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                types { text/plain txt lua; }
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{site}};
                }
            }
            """);
        var start = new ProcessStartInfo(SetPriv) { UseShellExecute = false };
        foreach (var argument in (string[])[.. DieWithParent, Nginx, "-p", folder, "-c", conf, "-e", Path.Combine(folder, "error.log")])
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
    }

    private static void WaitListening(Process server, int port, string name)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            if (server.HasExited)
            {
                throw new InvalidOperationException($"{name} ended at start (exit code {server.ExitCode})");
            }

            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            catch (SocketException)
            {
                throw new InvalidOperationException($"{name} did not listen on 127.0.0.1:{port} within 30 s");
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

        Log.AddSink(errors);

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

    /// <summary>Keeps the last error logged (a reference, nothing copied), for the message of a download that stopped.</summary>
    private sealed class LastError : ILogSink
    {
        public string Last { get; private set; } = "no error logged";

        public void Write(LogType type, string message)
        {
            if (type == LogType.Error)
            {
                Last = message;
            }
        }
    }
}
