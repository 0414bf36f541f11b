namespace Lanternfall.Engine;

/// <summary>Finishes bundle loads on the main thread, at the start of each frame.</summary>
internal sealed class AssetBundlePump : IFrameHook
{
    private static readonly AssetBundlePump Instance = new();
    private static readonly List<AssetBundleCreateRequest> Pending = [];
    private static bool running;

    public static void Add(AssetBundleCreateRequest request)
    {
        // The engine forgets its hooks when it shuts down: put the pump back (once) with each request.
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
            // Completion callbacks may start more loads; those join the end of the list.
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
        finally
        {
            running = false;
        }
    }
}
