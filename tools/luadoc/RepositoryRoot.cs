namespace Lanternfall.Tools.LuaDoc;

/// <summary>Finds the repository: the nearest folder up from a start that holds Lanternfall.slnx.</summary>
public static class RepositoryRoot
{
    public static string? Find(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Lanternfall.slnx")))
            {
                return d.FullName;
            }
        }

        return null;
    }
}
