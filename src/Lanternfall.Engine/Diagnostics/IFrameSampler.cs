namespace Lanternfall.Engine;

/// <summary>A sampler that hands its samples to the profiler as each frame closes, before the sink sees the frame.</summary>
public interface IFrameSampler
{
    void Collect(FrameProfiler profiler);

    /// <summary>Takes what came due while the sampled code was not running, before it runs again.</summary>
    void Settle();
}
