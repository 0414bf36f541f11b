namespace Lanternfall.Engine;

/// <summary>Receives each frame of a <see cref="FrameProfiler"/> as it closes, with the samples taken for it.</summary>
public interface IFrameProfileSink
{
    void FrameClosed(FrameProfiler profiler, FrameRecord frame, ReadOnlySpan<StackSample> samples);
}
