namespace Lanternfall.Engine;

/// <summary>
/// Scratch stacks for walking a hierarchy without recursion, so that no depth of tree can overflow the call
/// stack. Rented and returned per walk; a walk started from a callback of another walk gets a list of its own.
/// Kept per thread, since tests run engines side by side.
/// </summary>
internal static class TreeWalk<T>
{
    [ThreadStatic]
    private static Stack<List<T>>? spare;

    public static List<T> Rent()
    {
        var pool = spare ??= new Stack<List<T>>();
        return pool.Count > 0 ? pool.Pop() : new List<T>(32);
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (spare ??= new Stack<List<T>>()).Push(list);
    }
}
