using Lanternfall.Engine;

namespace Lanternfall.Client.Platform;

/// <summary>
/// A request to the current activity as every bridge makes it: without an activity it logs
/// "currentActivity is null" and gives the default result; otherwise the activity's own failure reaches the
/// caller.
/// </summary>
internal static class ActivityRequest
{
    public const string NoActivity = "currentActivity is null";

    public static void Call(string method, params string[] args)
    {
        if (HostActivity.Current is { } activity)
        {
            activity.Call(method, args);
        }
        else
        {
            Log.Info(NoActivity);
        }
    }

    public static string CallText(string method, params string[] args)
    {
        if (HostActivity.Current is { } activity)
        {
            return activity.CallText(method, args) ?? string.Empty;
        }

        Log.Info(NoActivity);
        return string.Empty;
    }

    public static bool CallBool(string method, params string[] args)
    {
        if (HostActivity.Current is { } activity)
        {
            return activity.CallBool(method, args);
        }

        Log.Info(NoActivity);
        return false;
    }
}
