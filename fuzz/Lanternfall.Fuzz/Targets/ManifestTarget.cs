/*
 * Feeds the same input to both manifest readers: first as decoded text compared with a one-entry
 * local manifest, then as raw bytes read back from a file. A refusal by the first does not skip
 * the second. The temporary folder is shared by all runs, and its files.txt is overwritten each
 * time.
 */
using System.Text;
using Lanternfall.Client.Update;

namespace Lanternfall.Fuzz.Targets;

/// <summary>files.txt: the server's manifest compared with a local one, and the local one read from its file.</summary>
internal sealed class ManifestTarget : FuzzTarget
{
    private readonly string folder = Directory.CreateTempSubdirectory("lf-fuzz-manifest-").FullName;

    public override string Name => "manifest";

    public override void Run(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        var local = new Dictionary<string, string>(StringComparer.Ordinal) { ["lua/main.lua"] = "0123456789abcdef0123456789abcdef" };
        try
        {
            var difference = ManifestDifference.Compare(text, local, folder);
            Expect(difference.TotalSize >= 0, $"a negative total size {difference.TotalSize}");
            foreach (var path in difference.Paths)
            {
                // Both separators are split on whatever the platform, and only a whole ".."
                // segment counts: "a\..\b" is a finding, "a..b" is not.
                Expect(!Path.IsPathRooted(path) && !path.Split('/', '\\').Contains(".."), $"a path outside the data folder was kept: {path}");
            }
        }
        catch (ContentUpdateException e)
        {
            Expect(e.Message.Length > 0, "a refusal without a message");
        }

        var file = Path.Combine(folder, "files.txt");
        File.WriteAllBytes(file, input);
        try
        {
            _ = ManifestDifference.ReadLocalDigests(file);
        }
        catch (ContentUpdateException e)
        {
            Expect(e.Message.Length > 0, "a refusal without a message");
        }
    }
}
