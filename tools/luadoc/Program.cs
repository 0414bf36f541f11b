using Lanternfall.Tools.LuaDoc;

// Writes the Lua reference (docs/lua), the editor definitions and the luacheck configuration from the live
// registrations; with --check, only says which committed files differ and fails.
var check = args.Contains("--check");
var rootAt = Array.IndexOf(args, "--root");
var root = rootAt >= 0 && rootAt + 1 < args.Length ? Path.GetFullPath(args[rootAt + 1]) : RepositoryRoot.Find(Environment.CurrentDirectory);
if (root is null)
{
    Console.Error.WriteLine("luadoc: run it inside the repository or give --root DIR.");
    return 2;
}

var files = LuaDocs.Generate(root);
if (check)
{
    var stale = LuaDocs.Stale(root, files);
    foreach (var f in stale)
    {
        Console.Error.WriteLine($"luadoc: {f} differs from the registrations; run `dotnet run --project tools/luadoc` and commit it.");
    }

    return stale.Count == 0 ? 0 : 1;
}

var written = LuaDocs.Write(root, files);
Console.WriteLine($"luadoc: {files.Count} files, {written} changed.");
return 0;
