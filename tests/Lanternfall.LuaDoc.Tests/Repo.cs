using Lanternfall.Tools.LuaDoc;

namespace Lanternfall.LuaDoc.Tests;

/// <summary>The repository the tests run in, and the files generated from its registrations (once per run).</summary>
public static class Repo
{
    private static readonly string RootFolder = RepositoryRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The tests run outside the repository.");

    private static readonly Lazy<SortedDictionary<string, string>> Generated = new(() => LuaDocs.Generate(RootFolder));

    public static string Root => RootFolder;

    public static SortedDictionary<string, string> Files => Generated.Value;

    public static string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));
}
