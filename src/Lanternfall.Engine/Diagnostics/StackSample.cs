namespace Lanternfall.Engine;

/// <summary>A sampler's sample: when it was taken (stopwatch ticks), which interned stack, and how many samples it stands for.</summary>
public readonly record struct StackSample(long Timestamp, int Stack, int Weight);
