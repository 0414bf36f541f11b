using System.Globalization;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Update;

/// <summary>
/// The limits of the update's requests, from the packaged settings: every request gets a connect time-out
/// and a deadline for the whole request, and the version answer and the manifest a size cap, so that a
/// service that trickles or floods its answer cannot hold the update screen for ever or exhaust memory.
/// Only http and https addresses are fetched.
/// </summary>
internal sealed class UpdateLimits
{
    public const string ConnectTimeoutSetting = "UpdateConnectTimeoutSeconds";
    public const string RequestTimeoutSetting = "UpdateRequestTimeoutSeconds";
    public const string FileTimeoutSetting = "UpdateFileTimeoutSeconds";
    public const string AnswerLimitSetting = "UpdateVersionAnswerLimitBytes";
    public const string ManifestLimitSetting = "UpdateManifestLimitBytes";
    public const string ParallelSetting = "UpdateParallelRequests";

    /// <summary>The most content files fetched at a time: as many as the writer puts in place at once.</summary>
    public const int MaxParallel = DownloadWriter.Capacity;

    private UpdateLimits(TimeSpan connect, TimeSpan request, TimeSpan file, long answerBytes, long manifestBytes, int parallel)
    {
        Parallel = parallel;
        VersionQuery = new WebRequestOptions { ConnectTimeout = connect, Deadline = request, MaxBytes = answerBytes, RemoteOnly = true };
        Manifest = new WebRequestOptions { ConnectTimeout = connect, Deadline = request, MaxBytes = manifestBytes, RemoteOnly = true };
        FileTemplate = new WebRequestOptions { ConnectTimeout = connect, Deadline = file, RemoteOnly = true, ContinuePartial = true };
        Statement = new WebRequestOptions { ConnectTimeout = connect, Deadline = request, MaxBytes = ManifestSignature.StatementLimit(manifestBytes), RemoteOnly = true };
    }

    public WebRequestOptions VersionQuery { get; }

    /// <summary>How many content files are fetched at a time (1: one after another).</summary>
    public int Parallel { get; }

    public WebRequestOptions Manifest { get; }

    /// <summary>The signed statement of a manifest: within a cap that follows the manifest's.</summary>
    public WebRequestOptions Statement { get; }

    /// <summary>A content file's request: capped at the size its manifest line lists.</summary>
    public WebRequestOptions File(long listedSize) => FileTemplate with { MaxBytes = listedSize };

    /// <summary>A content file of signed content: capped the same, its SHA-256 kept as well.</summary>
    public WebRequestOptions SignedFile(long listedSize) => FileTemplate with { MaxBytes = listedSize, DigestSha256 = true };

    private WebRequestOptions FileTemplate { get; }

    /// <summary>The longest time-out a setting may give, a day: timers take no more than about 24 days.</summary>
    public const double MaxSeconds = 86400;

    public static UpdateLimits FromSettings() => new(
        TimeSpan.FromSeconds(Setting(ConnectTimeoutSetting, 10.0, MaxSeconds)),
        TimeSpan.FromSeconds(Setting(RequestTimeoutSetting, 20.0, MaxSeconds)),
        TimeSpan.FromSeconds(Setting(FileTimeoutSetting, 600.0, MaxSeconds)),
        Setting(AnswerLimitSetting, 64L * 1024),
        Setting(ManifestLimitSetting, 16L * 1024 * 1024),
        ParallelRequests());

    private static int ParallelRequests()
    {
        var text = CGameUtil.getStringFromMetaData(ParallelSetting);
        if (string.IsNullOrEmpty(text))
        {
            return 1;
        }

        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value is >= 1 and <= MaxParallel)
        {
            return value;
        }

        Log.Error("setting " + ParallelSetting + " must be a whole number from 1 to " + MaxParallel.ToString(CultureInfo.InvariantCulture) + ", got '" + text + "'; using 1");
        return 1;
    }

    private static double Setting(string key, double fallback, double most)
    {
        var text = CGameUtil.getStringFromMetaData(key);
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }

        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value > 0 && value <= most)
        {
            return value;
        }

        Log.Error("setting " + key + " must be a positive number up to " + most.ToString(CultureInfo.InvariantCulture) + ", got '" + text + "'; using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private static long Setting(string key, long fallback) => (long)Setting(key, (double)fallback, long.MaxValue);
}
