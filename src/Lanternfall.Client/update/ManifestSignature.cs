using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;

namespace Lanternfall.Client.Update;

/// <summary>
/// The Ed25519 check of a server manifest. When the packaged settings hold a public key, the manifest must
/// come with a signature (files.txt.sig beside files.txt) that the key verifies over its exact bytes;
/// without a key nothing is checked.
/// </summary>
internal static class ManifestSignature
{
    /// <summary>The packaged setting that holds the public key, base64 text of its 32 bytes.</summary>
    public const string PublicKeySetting = "ContentPublicKey";

    /// <summary>The size of an Ed25519 signature.</summary>
    public const int SignatureBytes = 64;

    /// <summary>The most bytes a signature answer may have.</summary>
    public const long MaxSignatureBytes = 1024;

    /// <summary>Where a manifest's signature lies: beside it, its name followed by ".sig".</summary>
    public static string SignatureUrl(string manifestUrl) => manifestUrl + ".sig";

    /// <summary>The key of the settings, or null without one; raises for a key that is not 32 bytes of base64.</summary>
    public static Ed25519PublicKeyParameters? ReadKey(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            throw new ContentUpdateException("the setting " + PublicKeySetting + " is not base64 text", UpdateTexts.BadManifest);
        }

        return bytes.Length == Ed25519PublicKeyParameters.KeySize
            ? new Ed25519PublicKeyParameters(bytes)
            : throw new ContentUpdateException("the setting " + PublicKeySetting + " must hold 32 bytes, it holds " + bytes.Length, UpdateTexts.BadManifest);
    }

    /// <summary>True when <paramref name="signature"/> is the key's signature of exactly <paramref name="manifest"/>.</summary>
    public static bool Verify(Ed25519PublicKeyParameters key, byte[] manifest, byte[] signature)
    {
        if (signature.Length != SignatureBytes)
        {
            return false;
        }

        var verifier = new Ed25519Signer();
        verifier.Init(forSigning: false, key);
        verifier.BlockUpdate(manifest, 0, manifest.Length);
        return verifier.VerifySignature(signature);
    }
}
