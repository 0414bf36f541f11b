using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Events;

/// <summary>What the recording handlers saw, as "object:event" entries in order.</summary>
public static class EventLog
{
    // One record per engine run, so tests that run side by side keep their entries apart.
    private static readonly ConditionalWeakTable<EngineContext, Record> Records = new();

    public static List<string> Entries => Current.Entries;

    /// <summary>Copies of the pointer data at each entry, so tests can check what a handler saw then.</summary>
    public static List<Seen> Data => Current.Data;

    private static Record Current => Records.GetValue(EngineContext.Current, static _ => new Record());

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
            Data.Add(new Seen($"{c.Name}:{what}", d.PressTarget, d.DragTarget, d.PressedObject, d.Position, d.Delta, d.PressAt, d.Clicks, d.Dragging, d.PointerId, d.Button));
        }
    }

    public readonly record struct Seen(
        string Entry, SceneObject? Press, SceneObject? Drag, SceneObject? Raw, Vector2 Position, Vector2 Delta, Vector2 PressAt,
        int Clicks, bool Dragging, int PointerId, PointerButton Button);

    private sealed class Record
    {
        public List<string> Entries { get; } = [];

        public List<Seen> Data { get; } = [];
    }
}
