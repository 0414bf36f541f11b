namespace Lanternfall.Client.UI;

/// <summary>
/// A pool of objects made up front. <see cref="fetch"/> hands out the earliest-made free object, or, when
/// all are in use, a new one that does not join the pool and is destroyed when given back
/// (<see cref="drop"/>). The four hooks make, destroy, prepare and retire objects; a subclass may override
/// them instead of setting callbacks.
/// </summary>
public class Pool<T>
    where T : class
{
    private readonly List<T> objects = [];
    private readonly List<bool> inUse = [];
    private readonly Dictionary<T, int> places = new(ReferenceEqualityComparer.Instance);

    public Pool(int initSize, Func<T?>? create = null, Action<T>? destroy = null, Action<T>? load = null, Action<T>? unload = null)
    {
        size = Math.Max(initSize, 0);
        onCreateObject = create;
        onDestroyObject = destroy;
        onLoadObject = load;
        onUnloadObject = unload;
    }

    /// <summary>How many objects <see cref="create"/> makes.</summary>
    public int size { get; }

    public Func<T?>? onCreateObject { get; set; }

    public Action<T>? onDestroyObject { get; set; }

    public Action<T>? onLoadObject { get; set; }

    public Action<T>? onUnloadObject { get; set; }

    /// <summary>The pooled objects in the order they were made.</summary>
    public IReadOnlyList<T> Objects => objects;

    /// <summary>How many pooled objects are handed out.</summary>
    public int InUseCount { get; private set; }

    /// <summary>Whether <paramref name="obj"/> belongs to the pool and is handed out; null when it does not belong.</summary>
    public bool? IsInUse(T obj) => places.TryGetValue(obj, out var at) ? inUse[at] : null;

    /// <summary>Makes <see cref="size"/> objects and keeps them as free.</summary>
    public void create()
    {
        for (var i = 0; i < size; i++)
        {
            var obj = createObject();
            if (obj is not null && places.TryAdd(obj, objects.Count))
            {
                objects.Add(obj);
                inUse.Add(false);
            }
        }
    }

    /// <summary>The earliest-made free object, or a new unpooled one when none is free; prepared either way.</summary>
    public T? fetch()
    {
        T? obj = null;
        for (var i = 0; i < objects.Count; i++)
        {
            if (!inUse[i])
            {
                inUse[i] = true;
                InUseCount++;
                obj = objects[i];
                break;
            }
        }

        obj ??= createObject();
        if (obj is not null)
        {
            loadObject(obj);
        }

        return obj;
    }

    /// <summary>Retires <paramref name="obj"/>: a pooled one becomes free, any other is destroyed.</summary>
    public void drop(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        unloadObject(obj);
        if (places.TryGetValue(obj, out var at))
        {
            if (inUse[at])
            {
                inUse[at] = false;
                InUseCount--;
            }
        }
        else
        {
            destroyObject(obj);
        }
    }

    /// <summary>Destroys every pooled object, free or in use, and empties the pool.</summary>
    public void destroy()
    {
        foreach (var obj in objects)
        {
            destroyObject(obj);
        }

        objects.Clear();
        inUse.Clear();
        places.Clear();
        InUseCount = 0;
    }

    protected virtual T? createObject() => onCreateObject?.Invoke();

    protected virtual void destroyObject(T obj) => onDestroyObject?.Invoke(obj);

    protected virtual void loadObject(T obj) => onLoadObject?.Invoke(obj);

    protected virtual void unloadObject(T obj) => onUnloadObject?.Invoke(obj);
}
