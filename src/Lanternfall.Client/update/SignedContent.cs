using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Parameters;

namespace Lanternfall.Client.Update;

/// <summary>
/// The signed statement of a content version (files.txt.signed beside files.txt): which game it is for, its
/// version, the SHA-256 of the manifest's exact bytes and the SHA-256 of every file the manifest lists. Its
/// first line is the base64 Ed25519 signature of everything after that line. Only what the key signed is
/// read: the version the update keeps, the game it must be for, and the digests each file must have.
/// </summary>
internal sealed class SignedContent
{
    /// <summary>The first signed line: what the text is and the form of what follows.</summary>
    public const string Header = "lanternfall signed content 1";

    private SignedContent(string game, string version, string manifestSha256, Dictionary<string, string> files)
    {
        Game = game;
        Version = version;
        ManifestSha256 = manifestSha256;
        FileSha256 = files;
    }

    public string Game { get; }

    /// <summary>The content version, four integers joined by ".".</summary>
    public string Version { get; }

    public string ManifestSha256 { get; }

    /// <summary>Path → SHA-256 (64 lower-case hexadecimal digits) of every file of the manifest.</summary>
    public Dictionary<string, string> FileSha256 { get; }

    /// <summary>The statement in <paramref name="bytes"/>, or null (with why) when the key did not sign it or it is malformed.</summary>
    public static SignedContent? Read(Ed25519PublicKeyParameters key, byte[] bytes, out string? fault)
    {
        var lineEnd = Array.IndexOf(bytes, (byte)'\n');
        if (lineEnd <= 0)
        {
            fault = "it has no signature line";
            return null;
        }

        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(Encoding.ASCII.GetString(bytes, 0, lineEnd));
        }
        catch (FormatException)
        {
            fault = "its signature line is not base64 text";
            return null;
        }

        var signed = bytes[(lineEnd + 1)..];
        if (!ManifestSignature.Verify(key, signed, signature))
        {
            fault = "its signature is not the configured key's";
            return null;
        }

        // Signed by the key, so it is ours; still read strictly, a statement of another form is not guessed at.
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(signed);
        }
        catch (ArgumentException)
        {
            fault = "it is not UTF-8 text";
            return null;
        }

        var lines = text.Split('\n');
        if (lines.Length < 5 || lines[0] != Header || lines[^1].Length != 0)
        {
            fault = "it is not a statement of the form '" + Header + "'";
            return null;
        }

        var game = Field(lines[1], "game=");
        var version = Field(lines[2], "version=");
        var manifest = Field(lines[3], "manifest=");
        if (game is null || version is null || !ContentVersion.TryParse(version, out _) || manifest is null || !IsSha256(manifest))
        {
            fault = "its game, version or manifest digest is missing or malformed";
            return null;
        }

        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 4; i < lines.Length - 1; i++)
        {
            var entry = Field(lines[i], "file=");
            var bar = entry?.LastIndexOf('|') ?? -1;
            if (entry is null || bar <= 0 || !IsSha256(entry[(bar + 1)..]) || !files.TryAdd(entry[..bar], entry[(bar + 1)..]))
            {
                fault = "line " + (i + 2) + " is not a file line of its own path: " + lines[i];
                return null;
            }
        }

        fault = null;
        return new SignedContent(game, version, manifest, files);
    }

    /// <summary>The SHA-256 of <paramref name="bytes"/> as 64 lower-case hexadecimal digits.</summary>
    public static string Sha256Of(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// Null when the statement binds exactly the manifest <paramref name="manifest"/> (its bytes, and a digest
    /// for each of its paths and no other); otherwise what does not match.
    /// </summary>
    public string? Mismatch(byte[] manifest)
    {
        if (Sha256Of(manifest) != ManifestSha256)
        {
            return "the manifest is not the one it signed";
        }

        var paths = 0;
        foreach (var line in Encoding.UTF8.GetString(manifest).Split('\n'))
        {
            if (!line.Contains('|'))
            {
                continue;
            }

            paths++;
            if (!FileSha256.ContainsKey(ContentPaths.PathOfLine(line)))
            {
                return "it gives no SHA-256 of " + ContentPaths.PathOfLine(line);
            }
        }

        return paths == FileSha256.Count ? null : "it gives the SHA-256 of files the manifest does not list";
    }

    private static string? Field(string line, string name) =>
        line.StartsWith(name, StringComparison.Ordinal) && line.Length > name.Length ? line[name.Length..] : null;

    private static bool IsSha256(string text) => text.Length == 64 && text.All(static c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
