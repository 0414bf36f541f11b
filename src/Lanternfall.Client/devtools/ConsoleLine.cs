using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// The Lua console's line inside the testers' log panel: an input field along the bottom of its list window.
/// A line runs as the network console's would (Lua, or a ':' command); the line and its answer go to the log,
/// so the panel lists them, newest first. It finds the panel wherever a scene or the game placed it.
/// </summary>
public sealed class ConsoleLine : IFrameHook, IDisposable
{
    public const string ObjectName = "DevConsoleLine";

    private const int LookEveryFrames = 30;
    private const float LineHeight = 64f;

    private readonly LuaChunkRunner runner;
    private readonly Func<string, string> commands;
    private readonly List<DebugPannel> found = [];
    private string pending = string.Empty;
    private int framesToLook;

    public ConsoleLine(Func<LuaState?> stateOf, Func<string, string> commands)
    {
        ArgumentNullException.ThrowIfNull(stateOf);
        ArgumentNullException.ThrowIfNull(commands);
        runner = new LuaChunkRunner(stateOf);
        this.commands = commands;
    }

    /// <summary>The field of the panel it was put into last; null before it found one.</summary>
    public TextEntry? Field { get; private set; }

    public void RunFrame()
    {
        if (--framesToLook > 0)
        {
            return;
        }

        framesToLook = LookEveryFrames;
        foreach (var scene in new[] { Scenes.CurrentScene, Scenes.PersistentScene })
        {
            foreach (var root in scene.RootObjects)
            {
                found.Clear();
                root.FindComponentsBelow(found, includeInactive: true);
                foreach (var panel in found)
                {
                    if (panel.obj is { IsDestroyed: false } list && list.Placement.Find(ObjectName) is null)
                    {
                        Field = AddLine(list.Placement);
                    }
                }
            }
        }
    }

    /// <summary>Runs a line (Lua, or a ':' command) and logs it with its answer.</summary>
    public void Submit(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.Trim().Length == 0)
        {
            return;
        }

        Log.Info((pending.Length == 0 ? "> " : "... ") + line);
        var chunk = pending.Length == 0 ? line : pending + "\n" + line;
        var answer = chunk.StartsWith(':') ? commands(chunk) : runner.Run(chunk);
        if (answer is null)
        {
            pending = chunk;
            return;
        }

        pending = string.Empty;
        if (answer.Length > 0)
        {
            Log.Info(answer);
        }
    }

    public void Dispose() => runner.Dispose();

    private TextEntry AddLine(Placement list)
    {
        // The list's rows make room for the line below them.
        if (list.Find("Viewport") is UIRect viewport)
        {
            viewport.EdgeLow += new Vector2(0f, LineHeight + 8f);
        }

        var field = ControlKit.CreateTextEntry(list, ObjectName, "Lua, or :help", 400f, LineHeight);
        var rect = (UIRect)field.Placement;
        rect.AnchorLow = Vector2.Zero;
        rect.AnchorHigh = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.EdgeLow = new Vector2(16f, 12f);
        rect.EdgeHigh = new Vector2(-16f, 12f + LineHeight);
        field.TextView!.ReadsTags = false;
        field.OnEditEnd.Listen(text =>
        {
            Submit(text);
            field.SetTextQuietly(string.Empty);
        });
        return field;
    }
}
