namespace Lanternfall.Lua.Binding;

/// <summary>No overload of a member takes the number of arguments it got; reported as the member's count error.</summary>
internal sealed class LuaCountException(int count) : Exception("no overload takes " + count + " arguments")
{
    public int Count { get; } = count;
}
