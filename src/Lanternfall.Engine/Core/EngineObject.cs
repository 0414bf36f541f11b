namespace Lanternfall.Engine;

/// <summary>
/// Base of everything that lives in the engine: scene objects, components, assets. A destroyed object
/// compares equal to null and converts to false, so code that keeps a reference can test it the usual way.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True once the object has been destroyed; it then equals null.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when Destroy was called and the end of the frame has not come yet.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when <paramref name="obj"/> is null or destroyed.</summary>
    public static bool IsNull(EngineObject? obj) => obj is null || obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = IsNull(a);
        var bNull = IsNull(b);
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => !IsNull(obj);

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsNull(obj) || obj!.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        EngineLoop.ScheduleDestroy(obj);
    }

    /// <summary>Destroys the object now. Prefer <see cref="Destroy"/> inside frame callbacks.</summary>
    public static void DestroyAtOnce(EngineObject? obj)
    {
        if (!IsNull(obj))
        {
            obj!.DestroyNow();
        }
    }

    /// <summary>Keeps a root scene object, with its subtree, alive when another scene loads.</summary>
    public static void KeepAcrossScenes(EngineObject target)
    {
        var go = target switch
        {
            SceneObject g => g,
            Component c => c.SceneObject,
            _ => null,
        };
        go?.MarkPersistent();
    }

    /// <summary>Copies a scene object with its subtree and components, under <paramref name="parent"/>.</summary>
    public static SceneObject Copy(SceneObject original, Placement? parent = null, bool keepWorldPlace = false)
        => SceneObjectCopier.Copy(original, parent, keepWorldPlace);

    /// <summary>Copies the scene object of a component and returns the copy's component of the same place.</summary>
    public static T Copy<T>(T original, Placement? parent = null)
        where T : Component
    {
        var copy = SceneObjectCopier.Copy(original.SceneObject, parent, false);
        return (T)SceneObjectCopier.FindCounterpart(original, copy);
    }

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => IsDestroyed ? "null" : $"{Name} ({GetType().Name})";

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        OnDestroyObject();
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    /// <summary>Runs the type's own teardown before the object is marked destroyed.</summary>
    private protected virtual void OnDestroyObject()
    {
    }
}
