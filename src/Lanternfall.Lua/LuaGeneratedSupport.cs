using System.ComponentModel;

namespace Lanternfall.Lua;

/// <summary>What generated thunks need beyond <see cref="LuaCall"/>; used by generated code only.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class LuaGeneratedSupport
{
    /// <summary>
    /// The lambda of a typed entry as the thunk's own delegate type (a lambda with default values has a type
    /// no other code can name). Runs once per entry, at registration.
    /// </summary>
    public static T As<T>(Delegate fn)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(fn);
        return fn as T ?? (T)Delegate.CreateDelegate(typeof(T), fn.Target, fn.Method);
    }
}
