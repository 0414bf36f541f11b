using System.Collections.Concurrent;

namespace Lanternfall.Engine;

/// <summary>
/// Messages from the platform to a scene object named by the sender: a method name and one text. Any thread
/// may send; each frame delivers them after its input hooks, on the main thread, to every <see cref="IMessageReceiver"/> of
/// the first active object of that name. A message nobody takes is logged as a warning; a receiver that throws
/// is logged as an error and the others still get the message.
/// </summary>
public static class SceneMessages
{
    private static ConcurrentQueue<(string Target, string Method, string Text)> Pending => EngineContext.Current.SceneMessages;

    private static List<IMessageReceiver> Receivers => EngineContext.Current.MessageReceivers;

    /// <summary>Number of messages waiting for the next frame.</summary>
    public static int PendingCount => Pending.Count;

    /// <summary>Queues <paramref name="method"/>(<paramref name="text"/>) for the object named <paramref name="target"/>.</summary>
    public static void Send(string target, string method, string? text)
    {
        ArgumentException.ThrowIfNullOrEmpty(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Pending.Enqueue((target, method, text ?? string.Empty));
    }

    /// <summary>Delivers the messages queued before this call; those sent while delivering wait for the next frame.</summary>
    internal static void DispatchPending(EngineContext context)
    {
        var pending = context.SceneMessages;
        for (var n = pending.Count; n > 0 && pending.TryDequeue(out var m); n--)
        {
            Deliver(m.Target, m.Method, m.Text);
        }
    }

    private static void Deliver(string target, string method, string text)
    {
        var go = SceneObject.Find(target);
        if (go is null)
        {
            Log.Warning($"Message {method} to '{target}': there is no active scene object of that name.");
            return;
        }

        Receivers.Clear();
        go.FindComponents(Receivers);
        var taken = false;
        foreach (var receiver in Receivers)
        {
            try
            {
                taken |= receiver.ReceiveMessage(method, text);
            }
            catch (Exception e)
            {
                taken = true;
                Log.Exception(e);
            }
        }

        Receivers.Clear();
        if (!taken)
        {
            Log.Warning($"Message {method} to '{target}': no component of the object takes it.");
        }
    }
}
