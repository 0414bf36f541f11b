namespace Lanternfall.Bench.Devtools;

/// <summary>What <see cref="ProfilerFrameBenchmark"/> measures with: nothing, the frames, the frames and Lua samples.</summary>
public enum ProfilingMode
{
    Off,
    Frames,
    FramesAndLua,
}
