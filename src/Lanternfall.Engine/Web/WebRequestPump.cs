namespace Lanternfall.Engine;

/// <summary>Finishes web requests on the main thread, at the start of each frame.</summary>
internal sealed class WebRequestPump : IFrameHook
{
    private static readonly WebRequestPump Instance = new();
    private static readonly List<WebRequest> Pending = new(32);

    public static int PendingCount => Pending.Count;

    private static bool running;

    public static void Add(WebRequest request)
    {
        // The engine forgets its hooks when it shuts down; putting the pump back on each request keeps it
        // registered across engine runs without a second copy. Not while the pump runs: it is registered then,
        // and moving it would shift the hooks being walked.
        if (!running)
        {
            EngineLoop.RemoveHook(FramePhase.Input, Instance);
            EngineLoop.AddHook(FramePhase.Input, Instance);
        }

        Pending.Add(request);
    }

    public void RunFrame()
    {
        running = true;
        try
        {
            Drain();
        }
        finally
        {
            running = false;
        }
    }

    private static void Drain()
    {
        var write = 0;
        for (var read = 0; read < Pending.Count; read++)
        {
            var request = Pending[read];
            if (!request.Poll())
            {
                Pending[write++] = request;
            }
        }

        Pending.RemoveRange(write, Pending.Count - write);
    }
}
