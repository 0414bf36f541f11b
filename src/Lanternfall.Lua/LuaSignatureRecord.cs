namespace Lanternfall.Lua;

/// <summary>
/// One way to call a member: the accepted argument counts (methods and fields count the object) and, for
/// typed entries, the parameters, the result type ("" for none) and the documentation id of the C# member
/// the entry calls. Hand-written members have only their counts.
/// </summary>
public sealed record LuaSignatureRecord(int MinArgs, int MaxArgs, bool Typed, IReadOnlyList<LuaParameterRecord> Parameters, string Result, string? DocumentationId)
{
    private const char FieldSeparator = '\u001e';
    private const char ParamSeparator = '\u001d';
    private const char PartSeparator = '\u001f';

    internal static LuaSignatureRecord From(int min, int max, string? description, LuaWrapFunction fn)
    {
        if (description is null)
        {
            // A hand-written member is documented where its wrap is.
            return new LuaSignatureRecord(min, max, false, [], "", DocumentationIdOf(fn.Method));
        }

        var fields = description.Split(FieldSeparator);
        var ps = new List<LuaParameterRecord>();
        if (fields[0].Length > 0)
        {
            foreach (var p in fields[0].Split(ParamSeparator))
            {
                var parts = p.Split(PartSeparator);
                ps.Add(new LuaParameterRecord(parts[0], parts[1], parts[3] == "=" ? parts[2] : null));
            }
        }

        return new LuaSignatureRecord(min, max, true, ps, fields.Length > 1 ? fields[1] : "", fields.Length > 2 && fields[2].Length > 0 ? fields[2] : null);
    }

    private static string? DocumentationIdOf(System.Reflection.MethodInfo m)
    {
        if (m.DeclaringType?.FullName is not { } type || m.Name.Contains('<', StringComparison.Ordinal))
        {
            return null;
        }

        var ps = m.GetParameters();
        var args = ps.Length == 0 ? "" : "(" + string.Join(",", ps.Select(p => (p.ParameterType.FullName ?? p.ParameterType.Name).Replace('+', '.'))) + ")";
        return "M:" + type.Replace('+', '.') + "." + m.Name + args;
    }
}
