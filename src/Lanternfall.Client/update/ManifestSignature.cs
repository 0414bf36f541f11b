using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;

namespace Lanternfall.Client.Update;

/// <summary>
/// The Ed25519 check of a server manifest. When the packaged settings hold a public key, the manifest must
/// come with a signed statement (files.txt.signed beside files.txt, <see cref="SignedContent"/>) that the
/// key verifies, for the game the settings name, of a version newer than the local one; without a key
/// nothing is checked.
/// </summary>
internal static class ManifestSignature
{
    /// <summary>The packaged setting that holds the public key, base64 text of its 32 bytes.</summary>
    public const string PublicKeySetting = "ContentPublicKey";

    /// <summary>The packaged setting that names the game whose signed content is taken.</summary>
    public const string GameIdSetting = "ContentGameId";

    /// <summary>The size of an Ed25519 signature.</summary>
    public const int SignatureBytes = 64;

    /// <summary>Where a manifest's signed statement lies: beside it, its name followed by ".signed".</summary>
    public static string StatementUrl(string manifestUrl) => manifestUrl + ".signed";

    /// <summary>
    /// The most bytes a statement may have for a manifest of at most <paramref name="manifestLimit"/> bytes:
    /// a statement line (a path and 64 digits) is never twice as long as the manifest line of the same path.
    /// </summary>
    public static long StatementLimit(long manifestLimit) => manifestLimit > long.MaxValue / 4 ? long.MaxValue : (manifestLimit * 2) + 4096;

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
            throw new ContentUpdateException("the setting " + PublicKeySetting + " is not base64 text", ShellTexts.Current.BadManifest);
        }

        if (bytes.Length != Ed25519PublicKeyParameters.KeySize)
        {
            throw new ContentUpdateException("the setting " + PublicKeySetting + " must hold 32 bytes, it holds " + bytes.Length, ShellTexts.Current.BadManifest);
        }

        try
        {
            return new Ed25519PublicKeyParameters(bytes);
        }
        catch (ArgumentException)
        {
            // 32 bytes that are no point of the curve: the key reader refuses them rather than verify with them.
            throw new ContentUpdateException("the setting " + PublicKeySetting + " is not an Ed25519 public key", ShellTexts.Current.BadManifest);
        }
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
