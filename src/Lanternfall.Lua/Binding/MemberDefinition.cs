namespace Lanternfall.Lua.Binding;

internal sealed record MemberDefinition(MemberKind Kind, string Name, LuaWrapFunction Function, int Min, int Max, CountRule Rule);
