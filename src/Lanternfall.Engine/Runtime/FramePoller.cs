namespace Lanternfall.Engine;

/// <summary>
/// Finishes work that runs in the background on the main thread, at the start of each frame: every item is
/// polled once a frame until its poll answers that it is finished.
/// </summary>
internal sealed class FramePoller<T> : IFrameHook
    where T : class
{
    private readonly Func<T, bool> poll;
    private readonly List<T> pending = new(32);
    private bool running;

    public FramePoller(Func<T, bool> poll) => this.poll = poll;

    public void Add(T item)
    {
        // The engine forgets its hooks when it shuts down; putting the poller back on each item keeps it
        // registered across engine runs without a second copy. Not while it runs: it is registered then, and
        // moving it would shift the hooks being walked.
        if (!running)
        {
            EngineLoop.RemoveHook(FramePhase.Input, this);
            EngineLoop.AddHook(FramePhase.Input, this);
        }

        pending.Add(item);
    }

    public void RunFrame()
    {
        running = true;
        try
        {
            // Items finished here may start more work; it joins the end of the list and is polled this frame.
            var write = 0;
            for (var read = 0; read < pending.Count; read++)
            {
                var item = pending[read];
                if (!poll(item))
                {
                    pending[write++] = item;
                }
            }

            pending.RemoveRange(write, pending.Count - write);
        }
        finally
        {
            running = false;
        }
    }
}
