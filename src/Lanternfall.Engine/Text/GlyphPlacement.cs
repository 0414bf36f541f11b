using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>A laid-out character: the pen position before it (x, and the top y of its line) and its advance.</summary>
public readonly record struct GlyphPlacement(Vector2 CursorPos, float CharWidth);
