namespace Lanternfall.Lua.Binding;

/// <summary>
/// A registered class: its Lua name, the C# type it stands for, the registry key of its object metatable and
/// its index among the state's classes (how the core script knows it).
/// </summary>
internal sealed class ClassInfo(string name, Type? type, Type? explicitBase, int metaKey, int index)
{
    public string Name { get; } = name;

    public Type? Type { get; } = type;

    public Type? ExplicitBase { get; } = explicitBase;

    public int MetaRef { get; } = metaKey;

    public int Index { get; } = index;

    /// <summary>The list the class was registered with, for <see cref="LuaState.DescribeClasses"/>.</summary>
    public LuaClassBuilder? Builder { get; init; }
}
