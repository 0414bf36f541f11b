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


    public static void Clear()
    {
        foreach (var r in Running)
        {
            r.Stop();
        }

        Running.Clear();
    }

    /// <summary>Resumes the routines waiting for the end of the frame, or else those waiting for a frame, for seconds or for an operation.</summary>
    public static void Run(EngineContext context, bool endOfFrame)
    {
        var frame = context.Time.FrameCount;
        var time = context.Time.Elapsed;
        var running = context.Loop.Routines;

        // Routines started during this pass are already stepped once; visiting only the ones present at its
        // start keeps a routine from running twice in one phase.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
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

        running.RemoveAll(static r => r.IsFinished);
    }
}
