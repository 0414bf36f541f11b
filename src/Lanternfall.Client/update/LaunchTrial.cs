using System.Diagnostics;
using System.Globalization;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Update;

/// <summary>
/// One launch of content that has not yet started cleanly: counted when the game scene starts the Lua host,
/// and made the good version once luaMain:start has returned and the game has run for the setting's seconds of
/// real time. A launch that fails on the way (a Lua error in the entry script or in start, or a process that
/// ends too soon) stays counted, and two in a row send the next launch back to the good version.
/// </summary>
internal sealed class LaunchTrial
{
    /// <summary>How long, in seconds, the game runs after luaMain:start before its content counts as good.</summary>
    public const string SecondsSetting = "UpdateTrialSeconds";

    public const double DefaultSeconds = 10;

    /// <summary>The data folder and version whose launch this process has counted.</summary>
    private static string? countedLaunch;

    private readonly LastGoodContent store;
    private readonly string version;
    private readonly double seconds;
    private long startedAt;
    private Task<bool>? marking;
    private bool finished;

    private LaunchTrial(LastGoodContent store, string version, double seconds)
    {
        this.store = store;
        this.version = version;
        this.seconds = seconds;
    }

    /// <summary>Counts this launch when the data folder's content is on trial; null when it is the good version.</summary>
    public static LaunchTrial? Begin(string dataPath)
    {
        var store = new LastGoodContent(dataPath);
        try
        {
            // One launch is one process: the game scene loaded again (the game going back to its login) is not another.
            var counted = countedLaunch == dataPath + "|" + store.CurrentVersion;
            if (store.BeginLaunch(count: !counted) is not { } version)
            {
                return null;
            }

            countedLaunch = dataPath + "|" + version;
            Log.Info("content " + version + " on trial, launch " + store.Trial.Starts.ToString(CultureInfo.InvariantCulture));
            return new LaunchTrial(store, version, Seconds());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not count the launch of the content: " + e.Message);
            return null;
        }
    }

    /// <summary>The entry script or luaMain:start raised: noted for the log of the rollback it may lead to.</summary>
    public void Failed(string error)
    {
        finished = true;
        try
        {
            store.RecordFailure(version, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not note why content " + version + " did not start: " + e.Message);
        }
    }

    /// <summary>luaMain:start has returned: the time the game must run from now on starts.</summary>
    public void Started() => startedAt = Stopwatch.GetTimestamp();

    /// <summary>Called every frame of the game: makes the content good once it has run long enough.</summary>
    public void Tick()
    {
        if (finished || startedAt == 0)
        {
            return;
        }

        if (marking is null)
        {
            if (Stopwatch.GetElapsedTime(startedAt).TotalSeconds >= seconds)
            {
                // Off the main thread: the record is written and flushed to the disk.
                var store = this.store;
                var version = this.version;
                marking = Task.Run(() => store.MarkGood(version));
            }

            return;
        }

        if (!marking.IsCompleted)
        {
            return;
        }

        finished = true;
        if (marking.IsCompletedSuccessfully)
        {
            if (marking.Result)
            {
                Log.Info("content " + version + " started cleanly; it is the version to go back to");
            }
        }
        else
        {
            Log.Error("could not keep content " + version + " as the good version: " + marking.Exception?.InnerException?.Message);
        }
    }

    /// <summary>The setting's seconds (or the default when it is unset or wrong).</summary>
    public static double Seconds()
    {
        var text = CGameUtil.getStringFromMetaData(SecondsSetting);
        if (string.IsNullOrEmpty(text))
        {
            return DefaultSeconds;
        }

        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value >= 0 && value < 86400)
        {
            return value;
        }

        Log.Error("setting " + SecondsSetting + " must be a number of seconds, got '" + text + "'; using " + DefaultSeconds.ToString(CultureInfo.InvariantCulture));
        return DefaultSeconds;
    }
}
