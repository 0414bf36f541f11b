using System.Globalization;
using System.Net.Http.Headers;

namespace Lanternfall.Engine;

/// <summary>
/// The first bytes of a body left on disk by a request that stopped, and the validator of the answer they came
/// from (a strong entity tag, else the last-modified date), kept in a small file beside them. A partial without
/// a validator is never continued: nothing could tell that the server still holds the same body.
/// </summary>
internal readonly record struct PartialFile(long Length, bool Complete, RangeConditionHeaderValue? Condition)
{
    private const string TagLine = "etag";
    private const string DateLine = "date";

    /// <summary>What can be continued at <paramref name="path"/>; empty when nothing can.</summary>
    public static PartialFile Find(string path, long maxBytes)
    {
        try
        {
            // Most downloads start afresh: nothing is on disk, and nothing is made to find that out.
            if (!File.Exists(path))
            {
                return default;
            }

            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0 || ReadCondition(path + WebRequest.PartialTagSuffix) is not { } condition)
            {
                return default;
            }

            if (maxBytes >= 0 && info.Length > maxBytes)
            {
                Drop(path);
                return default;
            }

            return new PartialFile(info.Length, maxBytes >= 0 && info.Length == maxBytes, condition);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    /// <summary>
    /// Keeps the validator of a whole answer beside its file, when the body is long enough to be worth continuing
    /// (<see cref="WebRequest.PartialWorthKeepingBytes"/>; a body without a length counts as long); removes an old
    /// the one of an earlier answer otherwise.
    /// </summary>
    /// <returns>True when a validator was kept.</returns>
    public static bool SaveTag(string path, HttpResponseMessage response, long? length, bool hadTag)
    {
        string? text = null;
        if (length is not { } n || n >= WebRequest.PartialWorthKeepingBytes)
        {
            if (response.Headers.ETag is { IsWeak: false } etag)
            {
                text = TagLine + "\n" + etag.Tag;
            }
            else if (response.Content.Headers.LastModified is { } modified)
            {
                text = DateLine + "\n" + modified.ToString("R", CultureInfo.InvariantCulture);
            }
        }

        if (text is null)
        {
            // A validator left from an earlier answer could only be stale; a later request would send it in its
            // If-Range, and the server answers a stale one with the whole body anyway.
            if (hadTag)
            {
                File.Delete(path + WebRequest.PartialTagSuffix);
            }

            return false;
        }

        File.WriteAllText(path + WebRequest.PartialTagSuffix, text);
        return true;
    }

    /// <summary>Deletes the partial and its validator.</summary>
    public static void Drop(string path)
    {
        File.Delete(path);
        File.Delete(path + WebRequest.PartialTagSuffix);
    }

    private static RangeConditionHeaderValue? ReadCondition(string tag)
    {
        if (!File.Exists(tag))
        {
            return null;
        }

        var lines = File.ReadAllText(tag).Split('\n');
        if (lines.Length != 2)
        {
            return null;
        }

        try
        {
            return lines[0] switch
            {
                TagLine => new RangeConditionHeaderValue(lines[1]),
                DateLine when DateTimeOffset.TryParseExact(lines[1], "R", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date) => new RangeConditionHeaderValue(date),
                _ => null,
            };
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
