using Lanternfall.Client.Boot;
using Lanternfall.Lua;

namespace Lanternfall.Tools.LuaDoc;

/// <summary>
/// Everything scripts can reach, read from a Lua state that the host's own registration list filled
/// (<see cref="ScriptApi.Register"/>) and started: the registered classes with their members, the support
/// scripts' globals, and the summaries of the C# members behind them.
/// </summary>
public sealed class LuaApi
{
    private readonly Dictionary<string, LuaClassRecord> byType = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> knownTypes = new(StringComparer.Ordinal);

    private LuaApi(IReadOnlyList<LuaClassRecord> classes, IReadOnlyList<ScriptGlobal> scriptGlobals, DocSummaries docs)
    {
        Classes = classes;
        ScriptGlobals = scriptGlobals;
        Docs = docs;
        foreach (var c in classes)
        {
            if (c.Type is not null)
            {
                byType.TryAdd(NameOf(c.Type), c);
            }
        }

        foreach (var a in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name?.StartsWith("Lanternfall.", StringComparison.Ordinal) == true))
        {
            foreach (var t in a.GetTypes())
            {
                knownTypes.TryAdd(NameOf(t), t);
            }
        }
    }

    public IReadOnlyList<LuaClassRecord> Classes { get; }

    public IReadOnlyList<ScriptGlobal> ScriptGlobals { get; }

    public DocSummaries Docs { get; }

    /// <summary>The names the game itself defines that the shell or the generated protocol code use.</summary>
    public static IReadOnlyList<(string Name, string Why)> GameGlobals { get; } =
    [
        ("luaMain", "the entry table the shell calls (start, update, the network callbacks)"),
        ("ProtocolManager", "its recieve(buffer) gets every message from the game server"),
        ("networkMgr", "the CNetworkManager the generated protocol code sends through"),
        ("protocol", "the table the generated protocol code fills"),
    ];

    public static LuaApi Read(string root)
    {
        // Registering components needs an engine run to register them in.
        Lanternfall.Engine.EngineLoop.Prepare();
        using var state = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(state);
        state.Start();
        var classes = state.DescribeClasses();
        var scripts = LuaDoc.ScriptGlobals.Read(state, classes.Where(c => c.IsGlobal).Select(c => c.Name), Path.Combine(root, "src/Lanternfall.Lua/Scripts"))
            .Select(g => g.LuaType == "class" ? g with { Members = g.Members.Where(m => !Registered(classes, g.Name, m.Name)).ToArray() } : g)
            .Where(g => g.LuaType != "class" || g.Members.Count > 0)
            .ToArray();
        return new LuaApi(classes, scripts, new DocSummaries(AppContext.BaseDirectory));
    }

    // A key of a class table that its registration made (a member, a constant, a nested class).
    private static bool Registered(IReadOnlyList<LuaClassRecord> classes, string table, string key) =>
        classes.Any(c => c.Name == table && (c.Members.Any(m => m.Name == key) || c.Constants.Any(k => k.Key == key)))
        || classes.Any(c => c.Name == table + "." + key);

    public LuaClassRecord? ClassOf(Type t) => byType.GetValueOrDefault(NameOf(t));

    /// <summary>The class summary of a registered class.</summary>
    public string SummaryOf(LuaClassRecord c) => c.Type is null ? "" : Docs.Of("T:" + NameOf(c.Type));

    /// <summary>
    /// A parameter or result type in Lua's words for the reference and the editor definitions: a C# type
    /// name ("@...") becomes the Lua name of its class (or of its nearest registered base class), an
    /// enumeration "integer" (with its table's name in <paramref name="enumTable"/>).
    /// </summary>
    public string LuaType(string t, out string? enumTable)
    {
        enumTable = null;
        if (t.Length == 0)
        {
            return "";
        }

        var optional = t.EndsWith('?');
        var core = optional ? t[..^1] : t;
        var list = core.EndsWith("[]", StringComparison.Ordinal);
        if (list)
        {
            core = core[..^2];
        }

        string name;
        if (core == "@bytes")
        {
            name = "ByteArray";
        }
        else if (core.StartsWith('@'))
        {
            name = Resolve(core[1..], out enumTable);
        }
        else
        {
            name = core;
        }

        return name + (list ? "[]" : "") + (optional ? "?" : "");
    }

    private string Resolve(string csharp, out string? enumTable)
    {
        enumTable = null;
        if (byType.TryGetValue(csharp, out var c))
        {
            if (c.IsEnumeration)
            {
                enumTable = c.Name;
                return "integer";
            }

            return c.Name;
        }

        if (knownTypes.TryGetValue(csharp, out var type))
        {
            if (type.IsEnum)
            {
                return "integer";
            }

            for (var b = type.BaseType; b is not null; b = b.BaseType)
            {
                if (ClassOf(b) is { } found)
                {
                    return found.Name;
                }
            }

            return type.IsValueType ? "table" : "userdata";
        }

        return "any";
    }

    private static string NameOf(Type t) => (t.FullName ?? t.Name).Replace('+', '.');
}
