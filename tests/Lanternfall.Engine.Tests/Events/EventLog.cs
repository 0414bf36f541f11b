using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

/// <summary>What the recording handlers saw, as "object:event" entries in order.</summary>
public static class EventLog
{
    public static List<string> Entries { get; } = [];

    /// <summary>Copies of the pointer data at each entry, so tests can check what a handler saw then.</summary>
    public static List<Seen> Data { get; } = [];

    public static void Clear()
    {
        Entries.Clear();
        Data.Clear();
    }

    public static void Add(Component c, string what, PointerEvent? d)
    {
        Entries.Add($"{c.Name}:{what}");
        if (d is not null)
        {
            Data.Add(new Seen($"{c.Name}:{what}", d.PointerPress, d.PointerDrag, d.RawPointerPress, d.Position, d.Delta, d.PressPosition, d.ClickCount, d.Dragging, d.PointerId, d.Button));
        }
    }

    public readonly record struct Seen(
        string Entry, SceneObject? Press, SceneObject? Drag, SceneObject? Raw, Vector2 Position, Vector2 Delta, Vector2 PressPosition,
        int ClickCount, bool Dragging, int PointerId, PointerButton Button);
}
