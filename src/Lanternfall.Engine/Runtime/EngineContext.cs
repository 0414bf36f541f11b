using System.Diagnostics;

namespace Lanternfall.Engine;

/// <summary>
/// Everything an engine run holds: time, screen, application and device facts, input, scenes, the frame
/// loop's lists and routines, the UI system, the tween runner, the sound, the event system, preferences, the default font, the clipboard,
/// the host activity and the messages to scene objects, and the log. The static facades (<see cref="Time"/>, <see cref="Screen"/>, <see cref="Scenes"/>, ...) read
/// and write the current context; <see cref="EngineLoop.Initialize"/> makes a fresh one, so a new run starts
/// from nothing in one step.
/// <para>
/// The current context follows the flow of execution that began it (tasks started from it included), so
/// engines started side by side, as tests do, each see their own. Code outside any such flow has no current
/// run and gets an error: work that leaves the flow (a socket's completions, a pool work item) takes what it
/// needs from its run when it starts, such as <see cref="Lanternfall.Engine.Log.ForCurrentRun"/>.
/// </para>
/// </summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> FlowingValue = new();

    // The run whose main thread this is: code on that thread that the run's flow does not reach (a callback
    // of the window system, a test's clean-up) still sees its run. Other threads, and pool threads always, have none.
    [ThreadStatic]
    private static EngineContext? threadRun;

    private EngineContext(EngineContext? previous)
    {
        Log = previous?.Log ?? new LogState();
        ClipboardBackend = previous?.ClipboardBackend ?? new MemoryClipboard();
        Screen.Dpi = previous?.Screen.Dpi ?? Screen.Dpi;
    }

    /// <summary>The run of the calling flow, else of the calling thread if it is a run's main thread; an error elsewhere.</summary>
    public static EngineContext Current => FlowingValue.Value ?? ThreadRun ?? throw NoRun();

    /// <summary>The context that the calling flow initialised (or inherited from the flow that started it), if any.</summary>
    internal static EngineContext? Flowing => FlowingValue.Value;

    /// <summary>What <see cref="Current"/> gives, or null where it would fail.</summary>
    internal static EngineContext? Reachable => FlowingValue.Value ?? ThreadRun;

    // Pool threads run every run's flow-less work in turn (completions, timers), so a run is never theirs.
    private static EngineContext? ThreadRun => Thread.CurrentThread.IsThreadPoolThread ? null : threadRun;

    internal TimeState Time { get; } = new();

    internal ScreenState Screen { get; } = new();

    internal ApplicationState Application { get; } = new();

    internal InputState Input { get; } = new();

    internal InputQueueState InputQueue { get; } = new();

    internal SceneState Scenes { get; } = new();

    internal FrameLoopState Loop { get; } = new();

    internal FrameProfiler Profiler { get; } = new();

    internal UIState UI { get; } = new();

    internal TweenRunner Tweens { get; } = new();

    internal SoundState Sound { get; } = new();

    internal Dictionary<string, int> Preferences { get; } = new(StringComparer.Ordinal);

    internal ComponentRegistryState Components { get; } = new();

    internal Texture? WhiteTexture { get; set; }

    internal Action<Texture>? TextureReleased { get; set; }

    internal Material? DefaultUIMaterial { get; set; }

    internal Material? TrimmedUIMaterial { get; set; }

    internal Dictionary<string, Shader> Shaders { get; } = Shader.BuiltIns();

    private Dictionary<Type, object>? items;

    /// <summary>Messages, sinks and the main thread; shared with the run before unless a test asks for its own.</summary>
    internal LogState Log { get; set; }

    internal IClipboard ClipboardBackend { get; set; }

    internal InputRouter? InputRouter { get; set; }

    /// <summary>Measures real time since the run began.</summary>
    internal Stopwatch Clock { get; } = Stopwatch.StartNew();

    internal int HierarchyVersion { get; set; }

    internal int LayoutVersion { get; set; }

    internal Font? DefaultFont { get; set; }

    internal string? DefaultFontPath { get; set; }

    internal string? FailedFontPath { get; set; }

    /// <summary>The font read when the default font path is not set or cannot be read.</summary>
    internal string? FallbackFontPath { get; set; } = Font.DebianFontPath;

    /// <summary>The default font path whose failure was logged already, so it is logged once.</summary>
    internal string? ReportedFontPath { get; set; }

    /// <summary>Counts the atlas growths of the run's fonts: glyph coordinates placed before one are stale.</summary>
    internal int AtlasGrowthCount { get; set; }

    internal IHostActivity? HostActivity { get; set; }

    /// <summary>Messages from the platform to scene objects, waiting for the next frame.</summary>
    internal System.Collections.Concurrent.ConcurrentQueue<(string Target, string Method, string Text)> SceneMessages { get; } = new();

    internal List<IMessageReceiver> MessageReceivers { get; } = new(4);

    internal FramePoller<WebRequest>? WebRequests { get; set; }

    internal TimeSpan WebIdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    internal FramePoller<ContentBundleLoad>? BundleLoads { get; set; }

    /// <summary>The most bytes one content bundle may unpack to.</summary>
    internal long BundleLimitBytes { get; set; } = EngineOptions.DefaultBundleLimitBytes;

    /// <summary>
    /// Makes a fresh context current for the calling flow. It takes over the log, the clipboard and the screen
    /// density of the context it replaces in this flow, which the host may set up before the run
    /// (<see cref="EngineLoop.Prepare"/>), and its default font, which no other run can be using.
    /// </summary>
    internal static EngineContext Begin()
    {
        var flowing = FlowingValue.Value;
        var context = new EngineContext(flowing);
        if (flowing is not null && flowing.DefaultFont is { IsDestroyed: false } font)
        {
            context.DefaultFont = font;
            context.DefaultFontPath = flowing.DefaultFontPath;
            context.FallbackFontPath = flowing.FallbackFontPath;
        }

        FlowingValue.Value = context;
        threadRun = context;
        return context;
    }

    /// <summary>
    /// Makes this run the calling flow's again, for a caller that took the run where it began and now calls
    /// from a flow the run does not reach (a test's clean-up that the test framework runs elsewhere).
    /// </summary>
    public void Enter() => FlowingValue.Value = this;

    /// <summary>
    /// State of a layer above the engine that lives exactly as long as this run (a cache its widgets share),
    /// made on first use: nothing of one run is seen by another.
    /// </summary>
    public T Item<T>()
        where T : class, new()
    {
        items ??= [];
        if (!items.TryGetValue(typeof(T), out var item))
        {
            item = new T();
            items[typeof(T)] = item;
        }

        return (T)item;
    }

    private static InvalidOperationException NoRun() => new(
        "No engine run flows to this code. Engine state is read in the flow that started the run "
        + "(EngineLoop.Initialize, or EngineLoop.Prepare before it); work on other threads takes what it needs "
        + "from its run when it starts.");
}
