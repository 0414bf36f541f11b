using System.Security.Cryptography;

namespace Lanternfall.Engine;

/// <summary>
/// The digests a request keeps of its body as it arrives: always MD5, and SHA-256 when asked for. A download
/// digests one file after the other, so released digests are kept, reset, for the next request: each one is
/// several native objects, made again for every file otherwise.
/// </summary>
internal sealed class BodyDigest : IDisposable
{
    /// <summary>How many released digests of each kind are kept for later requests.</summary>
    private const int Kept = 32;

    private static readonly Stack<BodyDigest> Md5Only = new(Kept);
    private static readonly Stack<BodyDigest> WithSha256 = new(Kept);

    private readonly IncrementalHash md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly IncrementalHash? sha256;
    private int released;

    private BodyDigest(bool withSha256)
    {
        sha256 = withSha256 ? IncrementalHash.CreateHash(HashAlgorithmName.SHA256) : null;
    }

    /// <summary>A digest with nothing in it yet: a kept one, or a new one.</summary>
    public static BodyDigest Take(bool withSha256)
    {
        var kept = withSha256 ? WithSha256 : Md5Only;
        lock (kept)
        {
            if (kept.TryPop(out var digest))
            {
                digest.released = 0;
                return digest;
            }
        }

        return new BodyDigest(withSha256);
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

    /// <summary>Releases the digest: reset and kept for another request, or let go when enough are kept. Once only.</summary>
    public void Dispose()
    {
        // A digest kept twice would be handed to two requests at once.
        if (Interlocked.Exchange(ref released, 1) != 0)
        {
            return;
        }

        Span<byte> scratch = stackalloc byte[SHA256.HashSizeInBytes];
        md5.TryGetHashAndReset(scratch, out _);
        sha256?.TryGetHashAndReset(scratch, out _);
        var kept = sha256 is null ? Md5Only : WithSha256;
        lock (kept)
        {
            if (kept.Count < Kept)
            {
                kept.Push(this);
                return;
            }
        }

        md5.Dispose();
        sha256?.Dispose();
    }
}
