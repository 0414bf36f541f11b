namespace Lanternfall.Tools.LuaDoc;

/// <summary>A member of a support-script global: Kind is "function", "method" (on its objects) or "field" (with its Lua type).</summary>
public sealed record ScriptMember(string Name, string Kind, string LuaType, IReadOnlyList<string> Parameters, string Summary);
