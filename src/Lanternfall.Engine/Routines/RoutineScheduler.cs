namespace Lanternfall.Engine;

/// <summary>Keeps the running step routines and resumes them at their place in the frame.</summary>
internal static class RoutineScheduler
{
    private static List<Routine> Running => EngineContext.Current.Loop.Routines;

    public static int Count => Running.Count;

    public static Routine Start(Component owner, System.Collections.IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routine.Step();
        if (!routine.IsFinished)
        {
            Running.Add(routine);
        }

        return routine;
    }

    public static void StopAll(Component owner)
    {
        foreach (var r in Running)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes routines waiting for a frame, for seconds or for an operation.</summary>
    public static void RunMain() => Run(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public static void RunEndOfFrame() => Run(endOfFrame: true);

    public static void Clear()
    {
        foreach (var r in Running)
        {
            r.Stop();
        }

        Running.Clear();
    }

    private static void Run(bool endOfFrame)
    {
        var frame = Time.FrameCount;
        var time = Time.ElapsedTimeAsDouble;

        // Routines started during this pass are already stepped once; visiting only the ones present at its
        // start keeps a routine from running twice in one phase.
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = Running[i];
            if (r.IsFinished)
            {
                continue;
            }

            var ready = endOfFrame ? r.Wait == Routine.WaitKind.EndOfFrame : r.IsReady(frame, time);
            if (ready)
            {
                r.Step();
            }
        }

        Running.RemoveAll(static r => r.IsFinished);
    }
}
