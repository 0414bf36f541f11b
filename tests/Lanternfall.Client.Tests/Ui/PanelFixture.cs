using System.Numerics;
using Lanternfall.Client.Boot;
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.UI;

/// <summary>
/// A fresh engine with an event system and a canvas at scale 1 over the 720 x 1280 screen, and a Lua state
/// with every class scripts see. Scripts record what they hear in the global table <c>calls</c>, as
/// strings. Objects are placed by their top-left corner in pixels from the screen's top-left.
/// </summary>
public abstract class PanelFixture : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("lf-widgets-").FullName;
    private readonly LogCollector log = new();

    protected PanelFixture()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = dataDir });
        EngineLoop.Prepare();
        Log.AddSink(log);
        InputQueue.Clear();
        Events = InputRouter.EnsureCurrent();
        Events.DragStartDistance = 5;
        Canvas = SceneObject.CreateUI("Canvas").AttachComponent<Canvas>();
        Lua = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(Lua);
        LuaDelegates.Init();
        Lua.Start();
        Lua.DoString("calls = {} function record(s) calls[#calls + 1] = s end");
        WidgetComponents.Register();
    }

    protected LuaState Lua { get; }

    protected InputRouter Events { get; }

    protected Canvas Canvas { get; }

    protected IReadOnlyList<(LogType Type, string Message)> Logged => log.Messages;

    /// <summary>What the scripts recorded since the last call, and a fresh record.</summary>
    protected string[] TakeCalls()
    {
        var r = Lua.DoString("local c = calls calls = {} return table.concat(c, '|')");
        var joined = (string)r[0]!;
        return joined.Length == 0 ? [] : joined.Split('|');
    }

    protected static void Frames(int count) => InjectedPointer.Frames(count);

    /// <summary>A UI object anchored and pivoted at its parent's top-left corner, at (x, y) down from there.</summary>
    protected static SceneObject Place(string name, Placement parent, float x, float y, float w, float h)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = (UIRect)go.Placement;
        rt.AnchorLow = rt.AnchorHigh = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.Extent = new Vector2(w, h);
        rt.AnchorOffset = new Vector2(x, -y);
        return go;
    }

    /// <summary>The screen point (origin bottom-left) of a point given from the screen's top-left.</summary>
    protected static Vector2 FromTop(float x, float y) => new(x, Screen.Height - y);

    protected static void Down(Vector2 p) => InjectedPointer.Down(p);

    protected static void Move(Vector2 p) => InjectedPointer.Move(p);

    protected static void Up(Vector2 p) => InjectedPointer.Up(p);

    protected static void Tap(Vector2 p)
    {
        Down(p);
        Up(p);
        Frames(1);
    }

    /// <summary>A press, <paramref name="steps"/> moves one frame apart, and a release, at screen points.</summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps = 4) => InjectedPointer.Drag(from, to, steps);

    public void Dispose()
    {
        Lua.Dispose();
        EngineLoop.Shutdown();
        Log.RemoveSink(log);
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    private sealed class LogCollector : ILogSink
    {
        public List<(LogType Type, string Message)> Messages { get; } = [];

        public void Write(LogType type, string message) => Messages.Add((type, message));
    }
}
