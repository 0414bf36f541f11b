using System.Runtime.InteropServices;

namespace Lanternfall.Engine;

/// <summary>
/// The engine's input queue: the window backend (or a test) queues what happened, in order, between frames;
/// at the start of the next frame the queued events become that frame's events (<see cref="FrameEvents"/>),
/// the key and pointer state of <see cref="Input"/> is brought up to date from them, and the event system
/// dispatches them. Because presses and releases are events rather than sampled states, a press and a release
/// within one frame are both seen.
/// <para>
/// Backend contract: queue events with <see cref="Enqueue"/> before each <see cref="EngineLoop.Tick"/>, in the
/// order they happened, with positions already converted to engine screen coordinates (render pixels, origin
/// bottom-left, y up). Queue a <see cref="RawInputType.PointerMove"/> whenever a pointer moves, a
/// <see cref="RawInputType.KeyDown"/> (with <see cref="RawInput.IsRepeat"/> for keyboard repeats) and
/// <see cref="RawInputType.KeyUp"/> per key, and one <see cref="RawInputType.Character"/> per typed
/// character. Safe to call from any thread.
/// </para>
/// </summary>
public static class InputQueue
{
    /// <summary>Number of events waiting for the next frame.</summary>
    public static int PendingCount
    {
        get
        {
            var q = S;
            lock (q.Gate)
            {
                EnsureFrameLocked(q);
                return q.Pending.Count;
            }
        }
    }

    /// <summary>The events of the current frame, in the order they were queued.</summary>
    public static ReadOnlySpan<RawInput> FrameEvents
    {
        get
        {
            BeginFrame();
            return CollectionsMarshal.AsSpan(S.Current);
        }
    }

    private static InputQueueState S => EngineContext.Current.InputQueue;

    /// <summary>Queues one event for the next frame.</summary>
    public static void Enqueue(in RawInput rawInput)
    {
        var q = S;
        lock (q.Gate)
        {
            EnsureFrameLocked(q);
            q.Pending.Add(rawInput);
        }
    }

    /// <summary>Queues one <see cref="RawInputType.Character"/> event per code point of <paramref name="text"/>.</summary>
    public static void EnqueueText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            var codePoint = char.ConvertToUtf32(text, i);
            if (codePoint > 0xFFFF)
            {
                i++;
            }

            Enqueue(RawInput.Character(codePoint));
        }
    }

    /// <summary>Forgets every queued and current event and all held keys and pointers.</summary>
    public static void Clear()
    {
        var q = S;
        lock (q.Gate)
        {
            q.Pending.Clear();
            q.Current.Clear();
            Input.ResetState();
            q.FrameNumber = Time.FrameCount;
        }
    }

    /// <summary>Makes the queued events the current frame's, once per frame. Every reader calls it first.</summary>
    internal static void BeginFrame()
    {
        var q = S;
        lock (q.Gate)
        {
            EnsureFrameLocked(q);
        }
    }

    private static void EnsureFrameLocked(InputQueueState q)
    {
        // A run starts with a queue of its own (a new engine context), so nothing of the last run carries over.
        var frame = Time.FrameCount;
        if (q.FrameNumber == frame)
        {
            return;
        }

        q.FrameNumber = frame;
        (q.Current, q.Pending) = (q.Pending, q.Current);
        q.Pending.Clear();
        Input.ApplyFrame(CollectionsMarshal.AsSpan(q.Current));
    }
}
