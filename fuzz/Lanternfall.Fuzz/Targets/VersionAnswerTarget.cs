using System.Text;
using Lanternfall.Client.Update;
using Lanternfall.Engine;

namespace Lanternfall.Fuzz.Targets;

/// <summary>The update service's version answer (JSON) as each platform reads it, and the content version texts in it.</summary>
internal sealed class VersionAnswerTarget : FuzzTarget
{
    private static readonly PlatformKind[] Platforms = [PlatformKind.Linux, PlatformKind.Android, PlatformKind.IOS];

    public override string Name => "version-answer";

    public override void Run(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        foreach (var platform in Platforms)
        {
            try
            {
                var answer = VersionAnswer.Parse(text, platform);
                if (answer is not null)
                {
                    Version(answer.ResourceVersion);
                    Version(answer.PackageVersion);
                    if (answer.ManifestUrl is { } url)
                    {
                        _ = VersionAnswer.AddressRefusal(url);
                    }
                }
            }
            catch (ContentUpdateException e)
            {
                Expect(e.Message.Length > 0 && e.PlayerText.Length > 0, "a refusal without a message");
            }
        }

        Version(text);
    }

    private static void Version(string? text)
    {
        if (ContentVersion.TryParse(text, out var version))
        {
            // What is read is written back the same way and reads back equal.
            Expect(ContentVersion.TryParse($"{version.Major}.{version.Minor}.{version.Patch}.{version.Resource}", out var again) && again.Equals(version), $"version '{text}' does not read back");
        }
    }
}
