namespace Lanternfall.Engine;

/// <summary>
/// A laid-out line: the index of its first character in the string, its height in whole pixels, the y of
/// its top (generator units: scaled pixels, y up, relative to the rectangle's pivot) and its leading (the
/// space below it before the next line).
/// </summary>
public readonly record struct TextLine(int StartCharIdx, int Height, float TopY, float Leading);
