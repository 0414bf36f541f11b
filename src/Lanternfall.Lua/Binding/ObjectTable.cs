namespace Lanternfall.Lua.Binding;

/// <summary>
/// The C# objects that Lua holds, by the id stored in their userdata. An object keeps one id (and so one
/// userdata) while Lua holds it; the id is freed by the userdata's __gc, so the C# object can be collected.
/// </summary>
internal sealed class ObjectTable
{
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private object?[] slots = new object?[256];
    private int[] free = new int[64];
    private int freeCount;
    private int next = 1;

    public int Count => ids.Count;

    public bool TryGetId(object obj, out int id) => ids.TryGetValue(obj, out id);

    public int Add(object obj)
    {
        int id;
        if (freeCount > 0)
        {
            id = free[--freeCount];
        }
        else
        {
            id = next++;
            if (id >= slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
            }
        }

        slots[id] = obj;
        ids[obj] = id;
        return id;
    }

    public object? Get(int id) => (uint)id < (uint)slots.Length ? slots[id] : null;

    public void Free(int id)
    {
        if ((uint)id >= (uint)slots.Length || slots[id] is not { } obj)
        {
            return;
        }

        slots[id] = null;
        // A newer userdata may already stand for the object (the old one was waiting for its __gc).
        if (ids.TryGetValue(obj, out var current) && current == id)
        {
            ids.Remove(obj);
        }

        if (freeCount == free.Length)
        {
            Array.Resize(ref free, free.Length * 2);
        }

        free[freeCount++] = id;
    }

    public void Clear()
    {
        ids.Clear();
        Array.Clear(slots);
        freeCount = 0;
        next = 1;
    }
}
