using System.Security.Cryptography;

namespace Lanternfall.Engine;

/// <summary>The digests a request keeps of its body as it arrives: always MD5, and SHA-256 when asked for.</summary>
internal sealed class BodyDigest : IDisposable
{
    private readonly IncrementalHash md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly IncrementalHash? sha256;

    public BodyDigest(bool withSha256)
    {
        sha256 = withSha256 ? IncrementalHash.CreateHash(HashAlgorithmName.SHA256) : null;
    }

    public void AppendData(byte[] data) => AppendData(data, 0, data.Length);

    public void AppendData(byte[] data, int offset, int count)
    {
        md5.AppendData(data, offset, count);
        sha256?.AppendData(data, offset, count);
    }

    /// <summary>The digests as lower-case hexadecimal text; SHA-256 is null unless it was asked for.</summary>
    public (string Md5, string? Sha256) Finish() =>
        (Convert.ToHexStringLower(md5.GetHashAndReset()), sha256 is null ? null : Convert.ToHexStringLower(sha256.GetHashAndReset()));

    public void Dispose()
    {
        md5.Dispose();
        sha256?.Dispose();
    }
}
