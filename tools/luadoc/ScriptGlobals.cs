/*
 * Lists the globals that a started Lua state holds beyond LuaJIT's own, each with its functions,
 * methods and fields. Read runs a Lua probe inside that state to learn which names exist and what
 * type each has. The probe can't see parameter names or comments, so ReadSources takes those from
 * the text of the .lua files, and Read joins the two by name. The support scripts must have run in
 * the state before Read is called, or the probe finds nothing of theirs.
 */
using System.Text.RegularExpressions;
using Lanternfall.Lua;

namespace Lanternfall.Tools.LuaDoc;

/// <summary>
/// Reads the globals the support scripts make from a started state (what is there besides Lua's own
/// libraries and the registered classes), with parameter names and comments from the scripts' sources.
/// </summary>
public static partial class ScriptGlobals
{
    // Lists each new global as "name<TAB>type<TAB>key:kind:type,..." (kind f: function of the table,
    // m: method of its objects, v: field of the table, o: field of its objects).
    private const string Probe = """
        local skip = ...
        local out = {}
        local function add(keys, prefix, t, only)
            for k, v in pairs(t) do
                if type(k) == "string" and k:sub(1, 2) ~= "__" and (only == nil or type(v) == only) then
                    keys[#keys + 1] = k .. ":" .. (type(v) == "function" and prefix[1] or prefix[2]) .. ":" .. type(v)
                end
            end
        end
        for name, value in pairs(_G) do
            if classes[name] and type(value) == "table" then
                local keys = {}
                add(keys, { "f", "v" }, value)
                if #keys > 0 then
                    table.sort(keys)
                    out[#out + 1] = name .. "\tclass\t" .. table.concat(keys, ",")
                end
            elseif not skip[name] then
                local keys = {}
                if type(value) == "table" then
                    add(keys, { "f", "v" }, value)
                    local meta = rawget(value, "__meta")
                    if meta and type(meta.__index) == "table" then add(keys, { "m", "o" }, meta.__index, "function") end
                    if meta and type(value.New) == "function" then
                        local ok, o = pcall(value.New)
                        if ok and type(o) == "table" then add(keys, { "m", "o" }, o) end
                    end
                    if rawget(value, "__index") == value then
                        for i = 1, #keys do keys[i] = keys[i]:gsub(":f:", ":m:") end
                    end
                end
                table.sort(keys)
                out[#out + 1] = name .. "\t" .. type(value) .. "\t" .. table.concat(keys, ",")
            end
        end
        table.sort(out)
        return table.concat(out, "\n")
        """;

    // LuaJIT's own globals (Lua 5.1's, with bit and jit).
    private static readonly string[] LuaStandard =
    [
        "_G", "_VERSION", "assert", "bit", "collectgarbage", "coroutine", "debug", "dofile", "error", "gcinfo", "getfenv",
        "getmetatable", "io", "ipairs", "jit", "load", "loadfile", "loadstring", "math", "module", "newproxy", "next", "os",
        "package", "pairs", "pcall", "print", "rawequal", "rawget", "rawset", "require", "select", "setfenv", "setmetatable",
        "string", "table", "tonumber", "tostring", "type", "unpack", "xpcall",
    ];

    public static IReadOnlyList<ScriptGlobal> Read(LuaState started, IEnumerable<string> registered, string scriptsFolder)
    {
        var skip = new HashSet<string>(LuaStandard, StringComparer.Ordinal);
        // A dotted name counts by its first part, since only that part is a key of _G: "A.B" and
        // "A" both give "A".
        var classes = registered.Select(n => n.Split('.')[0]).ToHashSet(StringComparer.Ordinal);
        var skipTable = new System.Text.StringBuilder("local skip = {");
        foreach (var s in skip)
        {
            // Gives entries such as ["math"] = true, so the probe can test a name by indexing the
            // table.
            skipTable.Append("[\"").Append(s).Append("\"] = true,");
        }

        skipTable.Append("} local classes = {");
        foreach (var s in classes)
        {
            skipTable.Append("[\"").Append(s).Append("\"] = true,");
        }

        skipTable.Append('}');
        // The probe gets its two tables as source text in place of its first line. That line must
        // stay exactly "local skip = ...", or nothing is replaced and the probe runs without
        // either table.
        var listing = (string)started.DoString(Probe.Replace("local skip = ...", skipTable.ToString(), StringComparison.Ordinal), "luadoc probe")[0]!;
        var sources = ReadSources(scriptsFolder);
        var result = new List<ScriptGlobal>();
        foreach (var line in listing.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // There are three parts even for a global without members: its line ends in a tab, and
            // the empty last part yields no entries below.
            var parts = line.Split('\t');
            var members = new List<ScriptMember>();
            foreach (var entry in parts[2].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var e = entry.Split(':');
                var (kind, type) = (e[1], e[2]);
                // The definition written for this very table wins; the bare name is the fallback,
                // for functions that the scripts define under another table's name.
                if (!sources.TryGetValue(parts[0] + "." + e[0], out var src) && !sources.TryGetValue(e[0], out src))
                {
                    src = (null, false, null);
                }

                // A null list means unknown or disputed parameters, shown as "..." for a function.
                // A known empty list is not null and stays empty.
                var ps = src.Parameters ?? (type == "function" ? ["..."] : []);
                if (kind == "m" && src.Dotted && ps.Length > 0)
                {
                    ps = ps[1..];   // written as function m.Name(v, ...): the object comes first
                }

                members.Add(new ScriptMember(e[0], kind switch { "f" => "function", "m" => "method", "o" => "object field", _ => "field" }, type, ps, src.Summary ?? ""));
            }

            // The probe can meet one method twice, in the metatable's __index and again on an
            // object made with New; only the first of each name and kind is kept.
            result.Add(new ScriptGlobal(parts[0], parts[1], members.DistinctBy(m => (m.Name, m.Kind)).ToArray()));
        }

        return result;
    }

    /// <summary>
    /// Files each one-line function head under "table.name" and under the bare name. Null
    /// parameters under a bare name mark one whose definitions disagree.
    /// </summary>
    private static Dictionary<string, (string[]? Parameters, bool Dotted, string? Summary)> ReadSources(string folder)
    {
        var found = new Dictionary<string, (string[]? Parameters, bool Dotted, string? Summary)>(StringComparer.Ordinal);
        // The fixed order matters because the first definition of a name wins below; without it
        // the result could change with the file system's listing order.
        foreach (var file in Directory.GetFiles(folder, "*.lua").Order(StringComparer.Ordinal))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var m = Definition().Match(lines[i]);
                if (!m.Success)
                {
                    continue;
                }

                var ps = m.Groups["params"].Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                // Only the line directly above counts, so a comment of several lines gives just
                // its last one.
                var comment = i > 0 && lines[i - 1].TrimStart().StartsWith("--", StringComparison.Ordinal) ? lines[i - 1].Trim()[2..].Trim() : null;
                var entry = (ps, m.Groups["sep"].Value == ".", comment);
                var name = m.Groups["name"].Value;
                found.TryAdd(m.Groups["table"].Value + "." + name, entry);

                // By its name alone only while every definition of that name agrees.
                if (found.TryGetValue(name, out var other) && (other.Item1 is null || !other.Item1.SequenceEqual(ps) || other.Item2 != entry.Item2))
                {
                    // Distance(a, b) in one script and Distance(a) in another end here. The null
                    // list also makes each later definition of the name land here, so the name
                    // stays disputed.
                    found[name] = (null, false, null);
                }
                else
                {
                    // When a later definition agrees, this changes nothing, and the first one's
                    // comment stays.
                    found.TryAdd(name, entry);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Matches "function Vec:Add(other)" or "Add = function(a, b)" at the start of a line, with the
    /// parameter list closed on that line. The second form sets no table or separator, so it never
    /// counts as dotted. A line that begins with "local" doesn't match.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:function\s+(?<table>[A-Za-z_][\w]*)(?<sep>[.:])(?<name>\w+)\s*\((?<params>[^)]*)\)|(?<name>\w+)\s*=\s*function\s*\((?<params>[^)]*)\))")]
    private static partial Regex Definition();
}
