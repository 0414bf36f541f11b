using Protocol;

namespace Lanternfall.Protocol.Tests;

/// <summary>A temporary protocol folder holding the given files; deleted on dispose.</summary>
internal sealed class ProtocolFolder : IDisposable
{
    public ProtocolFolder(params (string Name, string Text)[] files)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "protfolder-" + Guid.NewGuid().ToString("N")) + System.IO.Path.DirectorySeparatorChar;
        Directory.CreateDirectory(Path);
        foreach (var (name, text) in files)
        {
            Write(name, text);
        }
    }

    /// <summary>The folder, ending with a separator, as the parser wants it.</summary>
    public string Path { get; }

    public void Write(string name, string text) => File.WriteAllText(System.IO.Path.Combine(Path, name), text);

    public ProtocolParser Parse(string name, List<string>? dependencies = null, bool exportable = true)
    {
        var parser = new ProtocolParser();
        parser.parse(dependencies ?? new List<string>(), Path, name, exportable);
        return parser;
    }

    /// <summary>Parses a single file holding <paramref name="text"/>, named t.prot.</summary>
    public static ProtocolParser ParseText(string text, string name = "t")
    {
        using var folder = new ProtocolFolder((name + ".prot", text));
        return folder.Parse(name);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
