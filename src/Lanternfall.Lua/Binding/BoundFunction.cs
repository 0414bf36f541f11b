namespace Lanternfall.Lua.Binding;

/// <summary>One registered member as the trampoline sees it: its wrap, its accepted counts and its Lua name.</summary>
internal sealed class BoundFunction
{
    public BoundFunction(LuaState state, LuaWrapFunction function, string className, string member, int min, int max, CountRule rule)
    {
        State = state;
        Function = function;
        Member = member;
        FullName = className.Length == 0 ? member : className + "." + member;
        Min = min;
        Max = max;
        Rule = rule;
    }

    public LuaState State { get; }

    public LuaWrapFunction Function { get; }

    public string Member { get; }

    public string FullName { get; }

    public int Min { get; }

    public int Max { get; }

    public CountRule Rule { get; }

    /// <summary>True for a method on the fast path (its first argument is the object).</summary>
    public bool FastMethod { get; init; }

    public string CountError(int count) => Rule switch
    {
        CountRule.Constructor => "invalid arguments to ctor method: " + FullName,
        CountRule.Several => "invalid arguments to method: " + FullName,
        _ => $"wrong number of arguments to '{FullName}' ({Min} expected, got {count})",
    };
}
