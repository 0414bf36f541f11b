using System.Text;
using Lanternfall.Tools.Content;

namespace Lanternfall.TestSupport;

/// <summary>Content folders for the update tests, built with the content tool the way a release is.</summary>
public static class ContentFixture
{
    /// <summary>Text files lua/file00.lua ... with a stamp that makes each version's bytes differ.</summary>
    public static Dictionary<string, byte[]> Files(int count, string stamp = "v1", string folder = "lua")
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["lua/framework/luaMain.lua"] = Encoding.UTF8.GetBytes($"-- {stamp}\nluaMain = {{}}\n"),
        };
        for (var i = files.Count; i < count; i++)
        {
            files[$"{folder}/file{i:D3}.lua"] = Encoding.UTF8.GetBytes($"-- {stamp} file {i}\nreturn {i}\n");
        }

        return files;
    }

    /// <summary>Writes the files into <paramref name="source"/> and builds them into <paramref name="output"/>.</summary>
    public static ContentBuildResult Build(string root, string name, IReadOnlyDictionary<string, byte[]> files, string version)
    {
        var source = Path.Combine(root, name + "-src");
        if (Directory.Exists(source))
        {
            Directory.Delete(source, recursive: true);
        }

        foreach (var (path, bytes) in files)
        {
            var full = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        Directory.CreateDirectory(source);
        var output = Path.Combine(root, name);
        if (Directory.Exists(output))
        {
            Directory.Delete(output, recursive: true);
        }

        return ContentBuilder.Build(source, output, version);
    }

    /// <summary>Every file of the folder's files.txt exists with the listed digest and size.</summary>
    public static IReadOnlyList<string> Mismatches(string folder)
    {
        var problems = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(folder, "files.txt")))
        {
            if (!line.Contains('|'))
            {
                continue;
            }

            var fields = line.Split('|');
            var file = Path.Combine(folder, fields[0]);
            if (!File.Exists(file))
            {
                problems.Add(fields[0] + " is missing");
                continue;
            }

            var (md5, size) = ContentBuilder.Digest(file);
            if (md5 != fields[1] || size.ToString(System.Globalization.CultureInfo.InvariantCulture) != fields[2])
            {
                problems.Add(fields[0] + " differs");
            }
        }

        return problems;
    }
}
