namespace Lanternfall.Lua;

/// <summary>
/// A Lua table or function kept by C#: a registry reference owned by its <see cref="LuaState"/>. It is valid
/// while the state lives and is released by <see cref="Dispose"/> or, when only the garbage collector finds
/// it, by the state on its own thread (the finaliser queues the reference; the frame pump releases it).
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int reference;

    private protected LuaRef(LuaState state, int reference)
    {
        State = state;
        this.reference = reference;
    }

    ~LuaRef()
    {
        var r = Interlocked.Exchange(ref reference, 0);
        State.EnqueueUnref(r);
    }

    public LuaState State { get; }

    /// <summary>False once disposed or once its state is disposed.</summary>
    public bool IsAlive => reference > 0 && !State.IsDisposed;

    internal int CheckedReference
    {
        get
        {
            if (State.IsDisposed)
            {
                throw new ObjectDisposedException(GetType().Name, "The Lua state that owned this reference has been disposed.");
            }

            if (reference <= 0)
            {
                throw new ObjectDisposedException(GetType().Name, "This Lua reference has been disposed.");
            }

            return reference;
        }
    }

    public void Dispose()
    {
        var r = Interlocked.Exchange(ref reference, 0);
        State.Unref(r);
        GC.SuppressFinalize(this);
    }

    /// <summary>True when both refer to the same Lua value.</summary>
    public bool RefersTo(LuaRef? other)
    {
        if (other is null || !ReferenceEquals(other.State, State) || !IsAlive || !other.IsAlive)
        {
            return false;
        }

        return State.RawEqual(this, other);
    }
}
