namespace Lanternfall.Engine;

/// <summary>
/// Components in a frame list. Removal leaves a hole so that a pass in progress keeps its indices; holes
/// are squeezed out at the end of the frame.
/// </summary>
internal sealed class ComponentSlots(bool late)
{
    private readonly List<Component?> items = new(256);
    private int holes;

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        SetSlot(c, items.Count);
        items.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = late ? c.AfterUpdateSlot : c.UpdateSlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], c))
        {
            return;
        }

        items[slot] = null;
        holes++;
        SetSlot(c, -1);
    }

    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var c = items[read];
            if (c is null)
            {
                continue;
            }

            items[write] = c;
            SetSlot(c, write);
            write++;
        }

        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }

    public void Clear()
    {
        items.Clear();
        holes = 0;
    }

    private void SetSlot(Component c, int slot)
    {
        if (late)
        {
            c.AfterUpdateSlot = slot;
        }
        else
        {
            c.UpdateSlot = slot;
        }
    }
}
