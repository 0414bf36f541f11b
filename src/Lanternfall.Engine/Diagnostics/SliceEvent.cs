namespace Lanternfall.Engine;

/// <summary>One measured slice of a frame: which, how deep inside others, and when (stopwatch ticks).</summary>
public readonly record struct SliceEvent(int Slice, int Depth, long Begin, long End);
