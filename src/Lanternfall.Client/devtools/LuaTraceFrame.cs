namespace Lanternfall.Client.Devtools;

/// <summary>One frame of a Lua traceback: the file (or "[C]"), the line (0 when Lua gives none) and what ran there.</summary>
public readonly record struct LuaTraceFrame(string File, int Line, string What)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {What}" : $"{File}: {What}";
}
