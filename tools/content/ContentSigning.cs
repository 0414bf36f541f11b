using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Security;

namespace Lanternfall.Tools.Content;

/// <summary>
/// Ed25519 signatures of a content folder's manifest: <c>files.txt.sig</c> beside <c>files.txt</c> holds the
/// 64-byte signature of the manifest's exact bytes. Keys are kept as base64 text: the private key as its
/// 32-byte seed, the public key as its 32 bytes (the form the client's settings take).
/// </summary>
public static class ContentSigning
{
    public const string SignatureName = ContentBuilder.ManifestName + ".sig";

    /// <summary>A new key pair, as base64 text: (private seed, public key).</summary>
    public static (string PrivateKey, string PublicKey) GenerateKey()
    {
        var key = new Ed25519PrivateKeyParameters(new SecureRandom());
        return (Convert.ToBase64String(key.GetEncoded()), Convert.ToBase64String(key.GeneratePublicKey().GetEncoded()));
    }

    /// <summary>The public key (base64) of a private key given as base64 text.</summary>
    public static string PublicKeyOf(string privateKey) =>
        Convert.ToBase64String(ReadPrivateKey(privateKey).GeneratePublicKey().GetEncoded());

    /// <summary>Signs the folder's files.txt into files.txt.sig with <paramref name="privateKey"/> (base64 seed).</summary>
    public static void Sign(string folder, string privateKey)
    {
        var key = ReadPrivateKey(privateKey);
        var manifest = File.ReadAllBytes(Path.Combine(folder, ContentBuilder.ManifestName));
        var signer = new Ed25519Signer();
        signer.Init(forSigning: true, key);
        signer.BlockUpdate(manifest, 0, manifest.Length);
        File.WriteAllBytes(Path.Combine(folder, SignatureName), signer.GenerateSignature());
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
            : throw new FormatException($"The signing key must be {Ed25519PrivateKeyParameters.KeySize} bytes (an Ed25519 seed), got {seed.Length}.");
    }
}
