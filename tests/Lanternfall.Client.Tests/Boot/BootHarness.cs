using System.Collections.Concurrent;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Boot;

/// <summary>
/// A data folder with lanternfall/lua/framework/luaMain.lua, a fresh engine, the scene "Main" and the engine
/// log, for driving the boot flow headless.
/// </summary>
internal sealed class BootHarness : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<(LogType Type, string Message)> lines = new();
    private readonly EngineContext? run;

    public BootHarness(string luaMain, int screenWidth = 720, int screenHeight = 1280, PlatformKind platform = PlatformKind.Linux)
    {
        DataDir = Directory.CreateTempSubdirectory("lf-boot-").FullName;
        LuaDir = Path.Combine(DataDir, "lanternfall", "lua");
        Directory.CreateDirectory(Path.Combine(LuaDir, "framework"));
        File.WriteAllText(Path.Combine(LuaDir, "framework", "luaMain.lua"), luaMain);
        EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir, ScreenWidth = screenWidth, ScreenHeight = screenHeight, Platform = platform });
        run = EngineContext.Current;
        Log.AddSink(this);
        ClientScenes.RegisterMain();
        Runner = new HeadlessRunner(paced: false);
    }

    public string DataDir { get; }

    public string LuaDir { get; }

    public HeadlessRunner Runner { get; }

    public IReadOnlyList<(LogType Type, string Message)> Lines => lines.ToArray();

    public IEnumerable<string> Errors => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    /// <summary>
    /// Reads the static on each use, so after a restart it returns the new state, not the disposed
    /// one.
    /// </summary>
    public LuaState Lua => CLuaManager.lua ?? throw new InvalidOperationException("The Lua host has not started.");

    /// <summary>Loads the scene "Main": the boot object starts the Lua host.</summary>
    public void LoadMain() => Scenes.Load(ClientScenes.MainSceneName);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Runner.RunFrame(1f / 60f);
        }
    }

    /// <summary>The global Lua table calls as "name:args" strings, in order.</summary>
    public string[] Calls()
    {
        // A script that never creates calls counts as having made no calls. Entries must be
        // strings, or the cast below throws.
        if (Lua.GetTable("calls") is not { } t)
        {
            return [];
        }

        using (t)
        {
            return t.ToArray().Select(v => (string)v!).ToArray();
        }
    }

    public void Write(LogType type, string message) => lines.Enqueue((type, message));

    /// <summary>Makes the harness's run the calling flow's (a clean-up the test framework runs in another flow).</summary>
    public void Enter() => run?.Enter();

    public void Dispose()
    {
        Enter();
        Log.RemoveSink(this);
        CLuaManager.lua?.Dispose();
        EngineLoop.Shutdown();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
