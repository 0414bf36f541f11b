using System.Collections.Concurrent;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Update;
using Lanternfall.Engine;
using Lanternfall.Tools.Content;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.Client.Tests.Update;

/// <summary>
/// One run of the update screen against the real dev update service on 127.0.0.1: a packaged content folder
/// (a folder, a zipped Android package or an iOS Raw folder), a data folder, the service with its own content,
/// and the engine driven frame by frame.
/// </summary>
internal sealed class UpdateHarness : IAsyncDisposable, ILogSink
{
    public const float Step = 1f / 60f;

    /// <summary>
    /// A concurrent queue, so that messages may arrive from other threads while a test reads them.
    /// </summary>
    private readonly ConcurrentQueue<(LogType Type, string Message)> log = new();

    private UpdateHarness(string root)
    {
        Root = root;
    }

    public string Root { get; }

    public string Persistent => Path.Combine(Root, "persistent");

    public string DataFolder => Path.Combine(Persistent, "lanternfall");

    public PlatformKind Platform { get; private set; }

    public string DeviceModel { get; set; } = "Desktop";

    public ContentBuildResult Package { get; private set; } = null!;

    public UpdateServiceHost Server { get; private set; } = null!;

    public CHotUpdate Screen { get; private set; } = null!;

    /// <summary>
    /// Counts loads since the last Launch, which sets it back to 0.
    /// </summary>
    public int MainLoads { get; private set; }

    public List<string> OpenedUrls { get; } = [];

    /// <summary>Packaged settings added to the service's address at the next <see cref="Launch"/>.</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// A copy taken at each read, so it does not grow while a test goes through it.
    /// </summary>
    public IReadOnlyList<(LogType Type, string Message)> Log => log.ToArray();

    /// <summary>Content file requests the service received, as their paths below the content base ("lua/a.lua").</summary>
    public IReadOnlyList<string> FileRequests => Server.Requests
        .Where(r => r.StartsWith("/res/", StringComparison.Ordinal) || r.StartsWith("/test-res/", StringComparison.Ordinal))
        .Select(r => r[(r.IndexOf('/', 1) + 1)..])
        .Where(r => r is not "files.txt" and not "files.txt.sig" and not "files.txt.signed")
        .ToArray();

    // Not an async method: the engine run that Launch begins must stay in the caller's flow, and an async method
    // gives its caller back the flow it had before the call.
    public static Task<UpdateHarness> StartAsync(
        IReadOnlyDictionary<string, byte[]> packaged,
        string packageVersion,
        IReadOnlyDictionary<string, byte[]> served,
        string servedVersion,
        PlatformKind platform = PlatformKind.Linux,
        Func<string, UpdateServiceOptions>? serverOptions = null,
        bool registerMain = true,
        bool start = true)
    {
        var harness = new UpdateHarness(Directory.CreateTempSubdirectory("lf-update-").FullName) { Platform = platform };
        harness.Package = ContentFixture.Build(harness.Root, "package", packaged, packageVersion);
        var serverContent = ContentFixture.Build(harness.Root, "served", served, servedVersion);
        var options = serverOptions?.Invoke(serverContent.Folder) ?? new UpdateServiceOptions { ContentFolder = serverContent.Folder };
        harness.Server = UpdateServiceHost.StartAsync(options).GetAwaiter().GetResult();
        harness.registerMain = registerMain;
        if (start)
        {
            harness.Launch();
        }

        return Task.FromResult(harness);
    }

    /// <summary>
    /// When false, the main scene stays unregistered and MainLoads stays 0, so RunToMain cannot
    /// succeed.
    /// </summary>
    private bool registerMain;

    /// <summary>Starts (or restarts) the application: a fresh engine over the same folders, the update scene loaded.</summary>
    public void Launch()
    {
        if (EngineLoop.IsInitialized)
        {
            EngineLoop.Shutdown();
        }

        EngineLoop.Prepare();
        Lanternfall.Engine.Log.RemoveSink(this);
        Lanternfall.Engine.Log.AddSink(this);
        MainLoads = 0;
        OpenedUrls.Clear();
        var (dataPath, streaming) = Platform switch
        {
            PlatformKind.Android => (Archive(), string.Empty),
            PlatformKind.IOS => (IosBundle(), string.Empty),
            _ => (Path.Combine(Root, "app"), Package.Folder),
        };
        EngineLoop.Initialize(new EngineOptions
        {
            UserDataPath = Persistent,
            DataPath = dataPath,
            PackagedContentPath = streaming,
            Platform = Platform,
            DeviceId = "test-device",
            DeviceModel = DeviceModel,
        });
        var settings = new Dictionary<string, string>
        {
            ["GMCDomainName"] = "http://127.0.0.1",
            ["GMCPort"] = Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        foreach (var (key, value) in Settings)
        {
            settings[key] = value;
        }

        CGameUtil.Configure(settings);
        Application.UrlOpened += OpenedUrls.Add;
        Scenes.Register("Update", UpdateScene.Build);
        if (registerMain)
        {
            Scenes.Register(CHotUpdate.MainSceneName, _ => MainLoads++);
        }

        Scenes.Load("Update");
        Screen = Scenes.CurrentScene.RootObjects.Select(r => r.FindComponent<CHotUpdate>()).First(c => c is not null)!;
    }

    public static void Frame(float step = Step) => EngineLoop.Tick(step);

    /// <summary>Runs frames until the condition holds; fails after the frame budget or 30 s of real time.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 5000, float step = Step, Action? eachFrame = null)
    {
        // The condition is tested before the first frame, so one that holds already returns 0
        // without a tick. Both limits fail the test with the screen's state and the last eight log
        // messages.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var frames = 0;
        while (!condition())
        {
            Assert.True(frames < maxFrames && DateTime.UtcNow < deadline, $"gave up after {frames} frames; state {Screen.curState}; log: {string.Join(" | ", Log.Select(l => l.Message).TakeLast(8))}");
            Frame(step);
            eachFrame?.Invoke();
            frames++;
            // Ticks pass faster than real time, so a short pause now and then lets the service and
            // background work proceed.
            if (frames % 4 == 0)
            {
                Thread.Sleep(1);
            }
        }

        return frames;
    }

    /// <summary>Runs until "Main" was loaded.</summary>
    public int RunToMain(int maxFrames = 5000, Action? eachFrame = null) => RunUntil(() => MainLoads > 0, maxFrames, eachFrame: eachFrame);

    /// <summary>
    /// Needs the whole message to match; LoggedContaining accepts a part of it.
    /// </summary>
    public bool Logged(LogType type, string message) => log.Any(l => l.Type == type && l.Message == message);

    public bool LoggedContaining(LogType type, string part) => log.Any(l => l.Type == type && l.Message.Contains(part, StringComparison.Ordinal));

    public string DataText(string name) => File.ReadAllText(Path.Combine(DataFolder, name));

    public void Write(LogType type, string message) => log.Enqueue((type, message));

    public async ValueTask DisposeAsync()
    {
        // The clean-up may run in a flow the run does not reach (after an await on a pool thread); the run
        // then ends with the harness.
        if (EngineLoop.IsInitialized)
        {
            EngineLoop.Shutdown();
            Lanternfall.Engine.Log.RemoveSink(this);
        }

        CGameUtil.Configure(new Dictionary<string, string>());
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The zipped Android package of the packaged content (made on first use).</summary>
    public string Archive()
    {
        var path = Path.Combine(Root, "game.apk");
        // An existing archive is kept as it is, so a test can change it before Launch, and a
        // relaunch sees the same changed file.
        if (!File.Exists(path))
        {
            ContentBuilder.WriteArchive(Package, path);
        }

        return path;
    }

    private string IosBundle()
    {
        var app = Path.Combine(Root, "Game.app");
        var raw = Path.Combine(app, "Raw");
        // Raw marks the bundle as made, so a relaunch does not copy again. File.Copy without
        // overwrite would throw on the files already there.
        if (!Directory.Exists(raw))
        {
            Directory.CreateDirectory(app);
            CopyFolder(Package.Folder, raw);
        }

        return app;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder structure: lua/a.lua below the source becomes
            // lua/a.lua below the target. Only files are listed, so empty folders are not carried
            // over.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
