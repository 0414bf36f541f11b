/*
 * Turns one text line into one text reply, so the caller only passes a string in and prints what
 * comes back. Run cuts words off the front of the line with Word, picks a case by the first, and
 * hands the rest to the scene inspection helpers or to the DevelopmentTools it was built with. Bad
 * input comes back as text starting with "error:". No state is kept here between calls; switches
 * and the inspector live in the tools.
 */
using System.Text;
using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// The console's own commands, lines that start with ':' (anything else is Lua): the scene inspector's tree,
/// values and edits, and the profilers' switches. A path with spaces is written in double quotes.
/// </summary>
public sealed class DevelopmentCommands(DevelopmentTools tools)
{
    public const string Help = """
        :tree                      the scene tree, one object a line
        :show PATH                 an object's components and values
        :set PATH NAME VALUE       edit a value (active, position, size, scale, color, text, alpha, lua.KEY)
        :inspect [PATH]            open the scene inspector (on PATH) or close it
        :overlay                   show or hide the frame profile
        :luaprofile                start or stop the Lua profiler
        PATH is the names from the root, joined by '/': Canvas/Login/Title ("Scroll View/Content" in quotes)
        """;

    /// <summary>The answer to a command line (with or without its ':').</summary>
    public string Run(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        // Every leading colon goes, so "tree", ":tree" and "::tree" are the same command, and a
        // bare ":" leaves an empty name that gets the help.
        var rest = line.Trim().TrimStart(':');
        var name = Word(ref rest);
        switch (name)
        {
            case "help" or "":
                return Help;
            case "tree":
                return Tree();
            case "show":
                return Find(Word(ref rest), out var shown, out var error) ? Describe(shown!) : error!;
            case "set":
                if (!Find(Word(ref rest), out var target, out error))
                {
                    return error!;
                }

                // Only the path and the name are cut off; what remains is the value whole, spaces
                // and quotes included. From ':set "Scroll View/Content" position 1 2' the value is
                // "1 2".
                var property = Word(ref rest);
                return SceneInspection.Set(target!, property, rest) is { } wrong ? "error: " + wrong : Describe(target!);
            case "inspect":
                return Inspect(Word(ref rest));
            case "overlay":
                // The toggle does nothing while the profiler is off, so the reply is worked out
                // afterwards from the state it left.
                tools.ToggleOverlay();
                return tools.Profiler.Enabled
                    ? (tools.Profiler.OverlayShown ? "frame profile shown" : "frame profile hidden")
                    : "error: the frame profiler is off (Development:Profiler)";
            case "luaprofile":
                tools.ToggleLuaProfiler();
                return tools.LuaProfiler is null ? "error: the frame profiler is off (Development:Profiler)" : tools.LuaProfiler.Running ? "Lua profiler sampling" : "Lua profiler stopped";
            default:
                return $"error: no command ':{name}'\n{Help}";
        }
    }

    private static string Tree()
    {
        var rows = new List<SceneTreeRow>();
        SceneInspection.Collect(rows, static o => o.Name == SceneInspector.ObjectName);
        var text = new StringBuilder();
        foreach (var row in rows)
        {
            text.Append(' ', row.Depth * 2).Append(row.Object.Name);
            if (!row.Object.IsShown)
            {
                text.Append(" (inactive)");
            }

            text.Append('\n');
        }

        return text.ToString().TrimEnd('\n');
    }

    private static string Describe(SceneObject obj)
    {
        var text = new StringBuilder();
        SceneInspection.Describe(obj, text);
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Exactly one of obj and error is non-null on return, which is what lets callers use "!" on
    /// either. An empty path is answered without a search.
    /// </summary>
    private static bool Find(string path, out SceneObject? obj, out string? error)
    {
        obj = path.Length == 0 ? null : SceneInspection.Find(path);
        error = path.Length == 0 ? "error: give the object's path (see :tree)" : obj is null ? $"error: no object at '{path}' (see :tree)" : null;
        return obj is not null;
    }

    /// <summary>Takes the next word (or "quoted words") off the front of <paramref name="rest"/>.</summary>
    private static string Word(ref string rest)
    {
        rest = rest.TrimStart();
        if (rest.StartsWith('"'))
        {
            // A quote that is never closed takes everything to the end of the line. The quotes are
            // dropped: '"A B" alpha' yields 'A B' and leaves 'alpha'.
            var close = rest.IndexOf('"', 1);
            var quoted = close < 0 ? rest[1..] : rest[1..close];
            rest = close < 0 ? string.Empty : rest[(close + 1)..].TrimStart();
            return quoted;
        }

        // Only a space ends a word, not a tab; an empty rest yields an empty word, which callers
        // treat as a missing argument.
        var space = rest.IndexOf(' ');
        var word = space < 0 ? rest : rest[..space];
        rest = space < 0 ? string.Empty : rest[(space + 1)..].TrimStart();
        return word;
    }

    private string Inspect(string path)
    {
        if (tools.Inspector is not { } inspector)
        {
            return "error: the scene inspector is off (Development:Inspector)";
        }

        if (path.Length == 0)
        {
            inspector.Toggle();
            return inspector.IsOpen ? "inspector open" : "inspector closed";
        }

        // The path is resolved before opening, so a wrong one leaves the inspector as it was.
        if (!Find(path, out var obj, out var error))
        {
            return error!;
        }

        inspector.Open();
        inspector.Choose(obj);
        return "inspector open on " + path;
    }
}
