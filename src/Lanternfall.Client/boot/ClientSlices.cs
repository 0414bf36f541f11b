using Lanternfall.Engine;

namespace Lanternfall.Client.Boot;

/// <summary>The slices of a frame the system measures inside the engine's (the Lua game's tick, the network events).</summary>
public static class ClientSlices
{
    public const string LuaUpdate = "Lua update";

    public const string NetworkDelivery = "Network delivery";

    /// <summary>
    /// Opens the named slice when the profiler runs; close it with the profiler's Exit either way. Both slices
    /// run Lua: the sampler settles first, so time the host spent before is not put on the Lua code they run.
    /// </summary>
    public static void Enter(FrameProfiler profiler, string name)
    {
        if (profiler.Enabled)
        {
            profiler.Sampler?.Settle();
            profiler.Enter(profiler.DefineSlice(name));
        }
    }
}
