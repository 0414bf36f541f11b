namespace Lanternfall.Engine;

/// <summary>
/// One engine run's log, taken with <see cref="Log.ForCurrentRun"/> by work that runs off the main thread (a
/// socket's completions, a web request's body, a background flush); safe to use from any thread.
/// </summary>
public sealed class RunLog
{
    private readonly LogState state;

    internal RunLog(LogState state) => this.state = state;

    public void Info(string message) => Log.Write(state, LogType.Info, message, null, 2);

    public void Warning(string message) => Log.Write(state, LogType.Warning, message, null, 2);

    public void Error(string message) => Log.Write(state, LogType.Error, message, null, 2);
}
