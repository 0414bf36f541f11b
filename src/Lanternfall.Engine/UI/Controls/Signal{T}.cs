namespace Lanternfall.Engine;

/// <summary>
/// A control's event with its new value (a slider's value, a toggle's state, a field's text). Listeners run
/// in the order they were added; one added or removed while the event runs takes effect from the next call. A listener that throws stops the
/// call and the exception goes to whoever raised the event (the event system logs it).
/// </summary>
public sealed class Signal<T>
{
    private Action<T>[] listeners = [];

    /// <summary>Number of listeners.</summary>
    public int ListenerTotal => listeners.Length;

    public void Listen(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>, if any.</summary>
    public void Unlisten(Action<T> listener)
    {
        var at = Array.LastIndexOf(listeners, listener);
        if (at < 0)
        {
            return;
        }

        var shrunk = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, at);
        Array.Copy(listeners, at + 1, shrunk, at, listeners.Length - at - 1);
        listeners = shrunk;
    }

    /// <summary>Removes every listener.</summary>
    public void ClearListeners() => listeners = [];

    public void Emit(T value)
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](value);
        }
    }
}
