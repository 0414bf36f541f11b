using System.Diagnostics;

namespace Lanternfall.Engine;

/// <summary>
/// Everything an engine run holds: time, screen, application and device facts, input, scenes, the frame
/// loop's lists and routines, the UI system, the tween runner, the event system, preferences, the default font, the clipboard,
/// the host activity and the messages to scene objects, and the log. The static facades (<see cref="Time"/>, <see cref="Screen"/>, <see cref="Scenes"/>, ...) read
/// and write the current context; <see cref="EngineLoop.Initialize"/> makes a fresh one, so a new run starts
/// from nothing in one step.
/// <para>
/// The current context follows the flow of execution that initialised it (threads and tasks started from it
/// included), so engines started side by side, as tests do, each see their own. Code that runs outside any
/// such flow sees the context initialised last.
/// </para>
/// </summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> FlowingValue = new();

    // What the process has before any engine run: where the host adds its log sinks and clipboard, which
    // every new run takes over.
    private static readonly EngineContext Root = new(null);
    private static EngineContext latest = Root;

    private EngineContext(EngineContext? previous)
    {
        Log = previous?.Log ?? new LogState();
        ClipboardBackend = previous?.ClipboardBackend ?? new MemoryClipboard();
        Screen.Dpi = previous?.Screen.Dpi ?? Screen.Dpi;
    }

    /// <summary>The context of the calling flow; else the one initialised last.</summary>
    public static EngineContext Current => FlowingValue.Value ?? Volatile.Read(ref latest);

    /// <summary>The context that the calling flow initialised (or inherited from the flow that started it), if any.</summary>
    internal static EngineContext? Flowing => FlowingValue.Value;

    internal TimeState Time { get; } = new();

    internal ScreenState Screen { get; } = new();

    internal ApplicationState Application { get; } = new();

    internal InputState Input { get; } = new();

    internal InputQueueState InputQueue { get; } = new();

    internal SceneState Scenes { get; } = new();

    internal FrameLoopState Loop { get; } = new();

    internal UIState UI { get; } = new();

    internal TweenRunner Tweens { get; } = new();

    internal Dictionary<string, int> Preferences { get; } = new(StringComparer.Ordinal);

    internal ComponentRegistryState Components { get; } = new();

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

    /// <summary>
    /// Makes a fresh context current for the calling flow (and for code outside any flow). It takes over the
    /// log, the clipboard and the screen density of the context it replaces, which the host sets up before
    /// the run; the default font it takes over only within the same flow, where no other run can be using it.
    /// </summary>
    internal static EngineContext Begin()
    {
        var flowing = FlowingValue.Value;
        var context = new EngineContext(flowing ?? Root);
        if (flowing is not null && flowing.DefaultFont is { IsDestroyed: false } font)
        {
            context.DefaultFont = font;
            context.DefaultFontPath = flowing.DefaultFontPath;
            context.FallbackFontPath = flowing.FallbackFontPath;
        }

        FlowingValue.Value = context;
        Volatile.Write(ref latest, context);
        return context;
    }
}
