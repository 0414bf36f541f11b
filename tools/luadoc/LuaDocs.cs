namespace Lanternfall.Tools.LuaDoc;

/// <summary>
/// Every file written from the registrations, by path below the repository: the reference (docs/lua), the
/// editor definitions, the game's .luarc.json and .luacheckrc.
/// </summary>
public static class LuaDocs
{
    public const string LuarcPath = "content/game/.luarc.json";

    public static SortedDictionary<string, string> Generate(string root)
    {
        var api = LuaApi.Read(root);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        ReferenceWriter.Write(api, Path.Combine(AppContext.BaseDirectory, "examples"), files);
        files[MetaWriter.Path] = MetaWriter.Write(api);
        files[LuacheckWriter.Path] = LuacheckWriter.Write(api);
        files[LuarcPath] = Luarc();
        return files;
    }

    /// <summary>The generated files whose committed text differs (or that are missing), and stale pages no registration gives any more.</summary>
    public static IReadOnlyList<string> Stale(string root, IReadOnlyDictionary<string, string> files)
    {
        var stale = files.Where(f => !File.Exists(Path.Combine(root, f.Key)) || File.ReadAllText(Path.Combine(root, f.Key)) != f.Value).Select(f => f.Key).ToList();
        stale.AddRange(Leftovers(root, files));
        return stale;
    }

    public static int Write(string root, IReadOnlyDictionary<string, string> files)
    {
        var changed = 0;
        foreach (var left in Leftovers(root, files))
        {
            File.Delete(Path.Combine(root, left));
            changed++;
        }

        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(root, rel);
            if (File.Exists(path) && File.ReadAllText(path) == text)
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            changed++;
        }

        return changed;
    }

    // Pages under docs/lua that no class gives any more (a class removed or moved).
    private static IEnumerable<string> Leftovers(string root, IReadOnlyDictionary<string, string> files)
    {
        var folder = Path.Combine(root, "docs/lua");
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.GetFiles(folder, "*.md")
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !files.ContainsKey(f))
            .ToArray();
    }

    private static string Luarc()
    {
        var globals = string.Join(", ", LuaApi.GameGlobals.Select(g => "\"" + g.Name + "\""));
        return $$"""
            {
              "$schema": "https://raw.githubusercontent.com/LuaLS/vscode-lua/master/setting/schema.json",
              "runtime.version": "LuaJIT",
              "workspace.library": ["../../docs/lua/meta", "lua/protocol/.defs"],
              "workspace.checkThirdParty": false,
              "diagnostics.globals": [{{globals}}]
            }

            """;
    }
}
