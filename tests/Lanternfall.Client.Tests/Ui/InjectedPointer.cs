using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>The mouse as the widget fixtures drive it: events put on the engine's input queue, frames at 60 a second.</summary>
internal static class InjectedPointer
{
    public const float Step = 1f / 60f;

    public static void Frames(int count, float step = Step)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Tick(step);
        }
    }

    public static void Down(Vector2 p) => InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, p));

    public static void Move(Vector2 p) => InputQueue.Enqueue(RawInput.PointerMove(PointerId.MouseLeft, p));

    public static void Up(Vector2 p) => InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, p));

    /// <summary>A press, <paramref name="steps"/> moves one frame apart, and a release, at screen points.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps)
    {
        Down(from);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }

        Up(to);
        Frames(1);
    }
}
