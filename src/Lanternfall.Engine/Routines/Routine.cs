using System.Collections;

namespace Lanternfall.Engine;

/// <summary>
/// A step routine: an iterator resumed by the frame loop. It runs to its first yield when started, and then
/// each time what it yielded is satisfied: null for the next frame, <see cref="UntilFrameEnd"/>,
/// <see cref="ForSeconds"/>, any <see cref="IRoutineWait"/> (such as an <see cref="PendingOperation"/>),
/// another <see cref="Routine"/>, or a nested iterator, which runs as part of this routine.
/// </summary>
public sealed class Routine : IRoutineWait
{
    private readonly Stack<IEnumerator> stack = new(4);

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    bool IRoutineWait.KeepWaiting => !IsFinished;

    internal WaitKind Wait { get; private set; }

    internal int ResumeFrame { get; private set; }

    internal double ResumeTime { get; private set; }

    internal IRoutineWait? Instruction { get; private set; }

    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        stack.Clear();
        Instruction = null;
    }

    /// <summary>True when what the routine waits on is satisfied in the main routine phase.</summary>
    internal bool IsReady(int frame, double time) => Wait switch
    {
        WaitKind.NextFrame => frame >= ResumeFrame,
        WaitKind.Seconds => time >= ResumeTime,
        WaitKind.Instruction => !Instruction!.KeepWaiting,
        _ => false,
    };

    /// <summary>Runs the routine until it yields something not yet satisfied, or ends.</summary>
    internal void Step()
    {
        while (!IsFinished)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }

            if (IsFinished)
            {
                return;
            }

            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    IsFinished = true;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait = WaitKind.NextFrame;
                    ResumeFrame = Time.FrameCount + 1;
                    return;
                case UntilFrameEnd:
                    Wait = WaitKind.EndOfFrame;
                    return;
                case ForSeconds seconds:
                    Wait = WaitKind.Seconds;
                    ResumeTime = Time.ElapsedSeconds + seconds.Seconds;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IRoutineWait instruction:
                    Wait = WaitKind.Instruction;
                    Instruction = instruction;
                    return;
                default:
                    Wait = WaitKind.NextFrame;
                    ResumeFrame = Time.FrameCount + 1;
                    return;
            }
        }
    }

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        Seconds,
        Instruction,
    }
}
