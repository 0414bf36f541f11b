using System.Globalization;
using System.Numerics;
using System.Text;
using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// The development error screen: a panel over the game (a canvas of its own, above every other) that shows an
/// error raised in a callback with its message, its Lua traceback one frame per line and the log lines before
/// it, with buttons to copy it all, reload the scripts and go on. The game keeps running behind it. The same
/// error again (every frame, say) counts up on its panel; a different one gets its own, and the arrows step
/// between them. It learns of errors from the engine log, where every callback that throws ends up.
/// </summary>
public sealed class ErrorScreen : Component
{
    public const string ObjectName = "DevErrorScreen";

    /// <summary>Above the game's canvases and the testers' log panel.</summary>
    public const int DrawOrder = 20000;

    /// <summary>Log lines kept for the next report.</summary>
    public const int LogTailLines = 10;

    /// <summary>Distinct errors kept; the oldest go first.</summary>
    public const int MaxReports = 32;

    private const int MaxFramesShown = 14;
    private const int MaxMessageChars = 600;
    private const int MaxLogLineChars = 160;

    // Opaque: the game goes on drawing behind the panel, and its texts must not show through the report's.
    private static readonly Color Backdrop = new(0.1f, 0.04f, 0.05f, 1f);
    private static readonly Color TitleColor = new(1f, 0.45f, 0.42f, 1f);
    private static readonly Color MessageColor = new(1f, 1f, 1f, 1f);
    private static readonly Color FrameColor = new(0.85f, 0.85f, 0.8f, 1f);
    private static readonly Color LogColor = new(0.62f, 0.66f, 0.7f, 1f);

    private readonly List<ErrorReport> reports = [];
    private readonly Dictionary<string, ErrorReport> byKey = new(StringComparer.Ordinal);
    private readonly Queue<string> recentLog = new(LogTailLines + 1);
    private readonly HashSet<string> dismissed = new(StringComparer.Ordinal);
    private readonly StringBuilder scratch = new(512);
    private int shown = -1;
    private bool listening;

    /// <summary>The Lua folder: the panel shows script paths relative to it (the copied text keeps them whole).</summary>
    public string? ScriptFolder { get; set; }

    /// <summary>What the reload button does (the development tools restart the Lua host).</summary>
    public Action? ReloadRequested { get; set; }

    public IReadOnlyList<ErrorReport> Reports => reports;

    /// <summary>The report on the panel; null while nothing is shown.</summary>
    public ErrorReport? Current => IsShowing && shown >= 0 && shown < reports.Count ? reports[shown] : null;

    public bool IsShowing => Panel is { IsShown: true };

    public SceneObject? Panel { get; private set; }

    public Text? TitleText { get; private set; }

    public Text? MessageText { get; private set; }

    public Text? TraceText { get; private set; }

    public Text? LogText { get; private set; }

    public Button? CopyButton { get; private set; }

    public Button? ReloadButton { get; private set; }

    public Button? ContinueButton { get; private set; }

    public Button? PreviousButton { get; private set; }

    public Button? NextButton { get; private set; }

    /// <summary>Makes the screen, hidden, on its own canvas that survives scene loads.</summary>
    public static ErrorScreen Create()
    {
        var root = SceneObject.CreateUI(ObjectName);
        KeepAcrossScenes(root);
        root.AttachComponent<Canvas>().DrawOrder = DrawOrder;
        root.AttachComponent<CanvasFit>().HeightWeight = 0f;
        InputRouter.EnsureCurrent();
        var screen = root.AttachComponent<ErrorScreen>();
        screen.Build(root.Placement);
        return screen;
    }

    /// <summary>Takes one log message: every message feeds the log tail, an error with an exception opens a report.</summary>
    public void HandleLog(string message, string stackTrace, LogType type)
    {
        message ??= string.Empty;
        if (type == LogType.Error && ErrorReport.FromLog(message, stackTrace ?? string.Empty, recentLog.ToArray()) is { } report)
        {
            Report(report);
        }

        var lineFeed = message.IndexOf('\n');
        var first = lineFeed >= 0 ? message[..lineFeed] : message;
        if (first.Length > MaxLogLineChars)
        {
            first = first[..MaxLogLineChars] + "…";
        }

        if (recentLog.Count == LogTailLines)
        {
            recentLog.Dequeue();
        }

        recentLog.Enqueue(type switch
        {
            LogType.Error => "[error] ",
            LogType.Warning => "[warning] ",
            _ => "[info] ",
        } + first);
    }

    /// <summary>Shows <paramref name="report"/>, or counts it on the panel of the same error seen before.</summary>
    public void Report(ErrorReport report)
    {
        ArgumentNullException.ThrowIfNull(report);

        // A report made away from the log (a script the reload could not compile) still has the lines before it.
        if (report.LogTail.Count == 0 && recentLog.Count > 0)
        {
            report = report.WithLogTail([.. recentLog]);
        }

        if (byKey.TryGetValue(report.Key, out var known))
        {
            known.Count++;
            if (dismissed.Contains(known.Key))
            {
                return;
            }

            if (!IsShowing)
            {
                Show(reports.IndexOf(known));
            }
            else if (Current == known)
            {
                RefreshTitle();
            }

            return;
        }

        if (reports.Count == MaxReports)
        {
            var oldest = reports[0];
            reports.RemoveAt(0);
            byKey.Remove(oldest.Key);
            dismissed.Remove(oldest.Key);
            shown--;
        }

        reports.Add(report);
        byKey[report.Key] = report;
        Show(reports.Count - 1);
    }

    /// <summary>Puts the shown report, as text, on the engine's clipboard.</summary>
    public void Copy()
    {
        if (Current is { } r)
        {
            Clipboard.SetText(r.ToText());
        }
    }

    /// <summary>Hides the panel; the errors on it count on quietly, a new error opens it again.</summary>
    public void Continue()
    {
        foreach (var r in reports)
        {
            dismissed.Add(r.Key);
        }

        Panel?.SetShown(false);
    }

    /// <summary>Asks for the scripts to be reloaded (the reload clears the screen when it goes ahead).</summary>
    public void Reload() => ReloadRequested?.Invoke();

    /// <summary>Forgets every report and hides the panel: the code they came from is gone.</summary>
    public void Clear()
    {
        reports.Clear();
        byKey.Clear();
        dismissed.Clear();
        shown = -1;
        Panel?.SetShown(false);
    }

    public void ShowPrevious() => Step(-1);

    public void ShowNext() => Step(1);

    protected override void OnCreate() => Listen(true);

    protected override void OnDestroyed() => Listen(false);

    private void Listen(bool on)
    {
        if (on == listening)
        {
            return;
        }

        listening = on;
        if (on)
        {
            Log.MessageReceived += HandleLog;
        }
        else
        {
            Log.MessageReceived -= HandleLog;
        }
    }

    private void Step(int by)
    {
        if (reports.Count > 1 && IsShowing)
        {
            Show((shown + by + reports.Count) % reports.Count);
        }
    }

    private void Show(int index)
    {
        shown = index;
        var r = reports[index];
        Panel!.SetShown(true);
        RefreshTitle();
        var message = Shorten(r.Message);
        MessageText!.Value = message.Length > MaxMessageChars ? message[..MaxMessageChars] + "…" : message;

        scratch.Clear();
        var frames = Math.Min(r.Frames.Count, MaxFramesShown);
        for (var i = 0; i < frames; i++)
        {
            scratch.Append(Shorten(r.Frames[i].ToString())).Append('\n');
        }

        if (r.Frames.Count > frames)
        {
            scratch.Append(CultureInfo.InvariantCulture, $"… {r.Frames.Count - frames} more frames (Copy has them all)");
        }
        else if (frames == 0)
        {
            scratch.Append("(no traceback)");
        }

        TraceText!.Value = scratch.ToString().TrimEnd('\n');
        LogText!.Value = r.LogTail.Count == 0 ? "(nothing logged before it)" : Shorten(string.Join("\n", r.LogTail));
        PreviousButton!.SceneObject.SetShown(reports.Count > 1);
        NextButton!.SceneObject.SetShown(reports.Count > 1);
    }

    /// <summary>
    /// Drops the Lua folder from the script paths in <paramref name="text"/>: "/game/lua/framework/a.lua" and
    /// Lua's own shortened ".../game/lua/framework/a.lua" both become "framework/a.lua".
    /// </summary>
    internal string Shorten(string text)
    {
        if (string.IsNullOrEmpty(ScriptFolder))
        {
            return text;
        }

        var folder = ScriptFolder.TrimEnd('/') + "/";
        text = text.Replace(folder, string.Empty, StringComparison.Ordinal);
        var from = 0;
        while ((from = text.IndexOf("...", from, StringComparison.Ordinal)) >= 0)
        {
            // The longest start of what follows the dots that is an end of the folder's path.
            var rest = text.AsSpan(from + 3);
            var cut = -1;
            for (var slash = rest.IndexOf('/'); slash >= 0 && slash < folder.Length; slash = NextSlash(rest, slash))
            {
                if (folder.AsSpan().EndsWith(rest[..(slash + 1)], StringComparison.Ordinal))
                {
                    cut = slash + 1;
                }
            }

            if (cut > 0)
            {
                text = string.Concat(text.AsSpan(0, from), rest[cut..]);
            }
            else
            {
                from += 3;
            }
        }

        return text;
    }

    private static int NextSlash(ReadOnlySpan<char> text, int slash)
    {
        var next = text[(slash + 1)..].IndexOf('/');
        return next < 0 ? -1 : slash + 1 + next;
    }

    private void RefreshTitle()
    {
        if (Current is not { } r)
        {
            return;
        }

        scratch.Clear();
        scratch.Append(r.Kind);
        if (r.Count > 1)
        {
            scratch.Append(CultureInfo.InvariantCulture, $"  x{r.Count}");
        }

        if (reports.Count > 1)
        {
            scratch.Append(CultureInfo.InvariantCulture, $"   ({shown + 1} of {reports.Count})");
        }

        TitleText!.Value = scratch.ToString();
    }

    private void Build(Placement root)
    {
        // Laid out on the 720 x 1280 reference screen: a panel inset from the edges, its parts stacked from the top.
        var panel = SceneObject.CreateUI("Panel", root);
        var rect = (UIRect)panel.Placement;
        rect.AnchorLow = Vector2.Zero;
        rect.AnchorHigh = Vector2.One;
        rect.EdgeLow = new Vector2(20f, 150f);
        rect.EdgeHigh = new Vector2(-20f, -50f);
        panel.AttachComponent<Image>().Color = Backdrop;
        Panel = panel;

        TitleText = Label(panel.Placement, "Title", top: 18f, height: 48f, size: 30, TitleColor);
        TitleText.TypeStyle = TypeStyle.Bold;
        MessageText = Label(panel.Placement, "Message", top: 74f, height: 190f, size: 24, MessageColor);
        Label(panel.Placement, "TraceTitle", top: 272f, height: 30f, size: 20, TitleColor).Value = "Traceback";
        TraceText = Label(panel.Placement, "Traceback", top: 304f, height: 390f, size: 19, FrameColor);
        Label(panel.Placement, "LogTitle", top: 702f, height: 30f, size: 20, TitleColor).Value = "Log before it";
        LogText = Label(panel.Placement, "Log", top: 734f, height: 220f, size: 17, LogColor);

        PreviousButton = Button(panel.Placement, "Previous", "<", x: 16f, width: 70f, ShowPrevious);
        CopyButton = Button(panel.Placement, "Copy", "Copy", x: 104f, width: 150f, Copy);
        ReloadButton = Button(panel.Placement, "Reload", "Reload", x: 266f, width: 150f, Reload);
        ContinueButton = Button(panel.Placement, "Continue", "Continue", x: 428f, width: 150f, Continue);
        NextButton = Button(panel.Placement, "Next", ">", x: 594f, width: 70f, ShowNext);
        panel.SetShown(false);
    }

    private static Text Label(Placement parent, string name, float top, float height, int size, Color color)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rect = (UIRect)go.Placement;
        rect.AnchorLow = new Vector2(0f, 1f);
        rect.AnchorHigh = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.EdgeLow = new Vector2(24f, -top - height);
        rect.EdgeHigh = new Vector2(-24f, -top);
        var text = go.AttachComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlign.TopLeft;
        text.WidthOverflow = WidthOverflowMode.Wrap;
        text.HeightOverflow = HeightOverflowMode.Truncate;

        // Error texts are full of angle brackets ("near '<eof>'"): show them as written.
        text.ReadsTags = false;
        text.TakesPointer = false;
        return text;
    }

    private static Button Button(Placement parent, string name, string label, float x, float width, Action onClick)
    {
        var button = ControlKit.CreateButton(parent, name, label, width, 64f);
        var rect = (UIRect)button.Placement;
        rect.AnchorLow = Vector2.Zero;
        rect.AnchorHigh = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchorOffset = new Vector2(x, 20f);
        button.OnClick.Listen(onClick);
        return button;
    }
}
