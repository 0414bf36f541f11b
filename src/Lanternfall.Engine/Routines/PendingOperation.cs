namespace Lanternfall.Engine;

/// <summary>
/// Work that finishes in a later frame (a scene load, a bundle load, a download). A step routine that yields it
/// resumes in the first frame after it is done.
/// </summary>
public class PendingOperation : IRoutineWait
{
    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; protected set; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    /// <summary>Raised on the main thread when the operation finishes.</summary>
    public event Action<PendingOperation>? Completed;

    /// <summary>Marks the operation done. Call it on the main thread.</summary>
    protected internal void Complete()
    {
        if (IsDone)
        {
            return;
        }

        Progress = 1f;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
