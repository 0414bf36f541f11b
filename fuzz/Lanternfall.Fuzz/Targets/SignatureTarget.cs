using System.Text;
using Lanternfall.Client.Update;

namespace Lanternfall.Fuzz.Targets;

/// <summary>
/// The signed statement: the key setting's text, and a signature over the manifest's bytes. The input is a key
/// (32 bytes), a signature (64) and the manifest; the key is also read as the setting's text.
/// </summary>
internal sealed class SignatureTarget : FuzzTarget
{
    public override string Name => "signature";

    public override void Run(byte[] input)
    {
        try
        {
            _ = ManifestSignature.ReadKey(Encoding.UTF8.GetString(input));
        }
        catch (ContentUpdateException e)
        {
            Expect(e.Message.Length > 0, "a refusal without a message");
        }

        if (input.Length < 32)
        {
            return;
        }

        Org.BouncyCastle.Crypto.Parameters.Ed25519PublicKeyParameters key;
        try
        {
            key = ManifestSignature.ReadKey(Convert.ToBase64String(input, 0, 32))!;
        }
        catch (ContentUpdateException)
        {
            // 32 bytes that are not a point of the curve: refused as a setting would be.
            return;
        }

        var signature = input.AsSpan(32, Math.Min(64, input.Length - 32)).ToArray();
        var manifest = input.AsSpan(32 + signature.Length).ToArray();
        _ = ManifestSignature.Verify(key, manifest, signature);
    }
}
