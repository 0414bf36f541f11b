namespace Lanternfall.Lua.Binding;

/// <summary>A registered class: its Lua name, the C# type it stands for and its object metatable.</summary>
internal sealed class ClassInfo(string name, Type? type, Type? explicitBase, int metaRef)
{
    public string Name { get; } = name;

    public Type? Type { get; } = type;

    public Type? ExplicitBase { get; } = explicitBase;

    public int MetaRef { get; } = metaRef;
}
