using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>A finger on the screen as of the current frame (mouse buttons are not touches).</summary>
public readonly record struct Touch(int Finger, Vector2 Position, Vector2 Travel, TouchStage Phase);
