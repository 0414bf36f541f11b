using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Security;

namespace Lanternfall.Tools.Content;

/// <summary>
/// Ed25519 signatures of a content folder. <c>files.txt.signed</c> beside <c>files.txt</c> is the signed
/// statement the client checks: the game it is for, the content version, the SHA-256 of files.txt's exact
/// bytes and the SHA-256 of every file it lists, so that an old build cannot be passed off as a new one or to
/// another game, and no file is bound by MD5 alone. Its first line is the base64 signature of everything after
/// that line:
/// <code>
/// SIGNATURE (base64, 64 bytes)
/// lanternfall signed content 1
/// game=GAME
/// version=1.0.0.3
/// manifest=SHA-256 OF files.txt
/// file=PATH|SHA-256          (one per line of files.txt, in its order)
/// </code>
/// <c>files.txt.sig</c>, the bare signature of files.txt, is still written for clients of earlier builds.
/// Keys are kept as base64 text: the private key as its 32-byte seed, the public key as its 32 bytes (the
/// form the client's settings take).
/// </summary>
public static class ContentSigning
{
    /// <summary>The signed statement's name, beside the manifest.</summary>
    public const string StatementName = ContentBuilder.ManifestName + ".signed";

    /// <summary>The bare signature of the manifest that clients of earlier builds check.</summary>
    public const string SignatureName = ContentBuilder.ManifestName + ".sig";

    /// <summary>The statement's first signed line: what it is and the form of what follows.</summary>
    public const string StatementHeader = "lanternfall signed content 1";

    /// <summary>A new key pair, as base64 text: (private seed, public key).</summary>
    public static (string PrivateKey, string PublicKey) GenerateKey()
    {
        var key = new Ed25519PrivateKeyParameters(new SecureRandom());
        return (Convert.ToBase64String(key.GetEncoded()), Convert.ToBase64String(key.GeneratePublicKey().GetEncoded()));
    }

    /// <summary>The public key (base64) of a private key given as base64 text.</summary>
    public static string PublicKeyOf(string privateKey) =>
        Convert.ToBase64String(ReadPrivateKey(privateKey).GeneratePublicKey().GetEncoded());

    /// <summary>
    /// Signs the built folder's content for <paramref name="gameId"/> with <paramref name="privateKey"/> (base64
    /// seed): its version.txt, its files.txt and every file that lists, into files.txt.signed and files.txt.sig.
    /// </summary>
    public static void Sign(string folder, string privateKey, string gameId)
    {
        var version = File.ReadAllText(Path.Combine(folder, ContentBuilder.VersionName)).Trim();
        var files = new List<(string Path, string Sha256)>();
        foreach (var line in File.ReadAllText(Path.Combine(folder, ContentBuilder.ManifestName)).Split('\n'))
        {
            if (line.Contains('|'))
            {
                var path = line[..line.IndexOf('|')];
                using var stream = File.OpenRead(Path.Combine(folder, path.Replace('/', Path.DirectorySeparatorChar)));
                files.Add((path, Convert.ToHexStringLower(SHA256.HashData(stream))));
            }
        }

        WriteStatement(folder, privateKey, gameId, version, files);
    }

    /// <summary>
    /// Writes the signed statement of the folder's files.txt with the given game, version and file digests (as
    /// <see cref="Sign"/> does with those of the folder), and the bare signature of files.txt beside it.
    /// </summary>
    public static void WriteStatement(string folder, string privateKey, string gameId, string version, IEnumerable<(string Path, string Sha256)> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (!IsGameId(gameId))
        {
            throw new FormatException($"The game id must be 1 to 128 letters, digits or '.', '-', '_'; got '{gameId}'.");
        }

        if (!ContentBuilder.IsVersion(version))
        {
            throw new FormatException($"The content version must be four integers joined by '.', such as 1.0.0.3; got '{version}'.");
        }

        var key = ReadPrivateKey(privateKey);
        var manifest = File.ReadAllBytes(Path.Combine(folder, ContentBuilder.ManifestName));
        var text = new StringBuilder()
            .Append(StatementHeader).Append('\n')
            .Append("game=").Append(gameId).Append('\n')
            .Append("version=").Append(version).Append('\n')
            .Append("manifest=").Append(Convert.ToHexStringLower(SHA256.HashData(manifest))).Append('\n');
        foreach (var (path, sha256) in files)
        {
            text.Append("file=").Append(path).Append('|').Append(sha256).Append('\n');
        }

        var statement = Encoding.UTF8.GetBytes(text.ToString());
        var signature = Encoding.ASCII.GetBytes(Convert.ToBase64String(SignBytes(key, statement)) + "\n");
        File.WriteAllBytes(Path.Combine(folder, StatementName), [.. signature, .. statement]);
        File.WriteAllBytes(Path.Combine(folder, SignatureName), SignBytes(key, manifest));
    }

    /// <summary>True for a game id a statement can carry: 1 to 128 ASCII letters, digits, '.', '-' or '_'.</summary>
    public static bool IsGameId(string? text) =>
        text is { Length: > 0 and <= 128 } && text.All(static c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    private static byte[] SignBytes(Ed25519PrivateKeyParameters key, byte[] data)
    {
        var signer = new Ed25519Signer();
        signer.Init(forSigning: true, key);
        signer.BlockUpdate(data, 0, data.Length);
        return signer.GenerateSignature();
    }

    private static Ed25519PrivateKeyParameters ReadPrivateKey(string text)
    {
        byte[] seed;
        try
        {
            seed = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            throw new FormatException("The signing key is not base64 text.");
        }

        return seed.Length == Ed25519PrivateKeyParameters.KeySize
            ? new Ed25519PrivateKeyParameters(seed)
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"The signing key must be {Ed25519PrivateKeyParameters.KeySize} bytes (an Ed25519 seed), got {seed.Length}."));
    }
}
