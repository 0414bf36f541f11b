using System.Globalization;
using System.Text;

namespace Protocol;

/// <summary>
/// A field of a struct or message. The subclasses are the field types; each writes its own Lua initialiser,
/// reader and writer. The emitted lines read and write the Lua buffer named <c>buffer</c>.
/// </summary>
public class Var
{
    /// <summary>The field name; empty for the element of an array.</summary>
    public string name = string.Empty;

    /// <summary>The default initialiser, as Lua source text.</summary>
    public string value = "0";

    /// <summary>The suffix of the byte buffer calls: <c>buffer:Read{innerType}()</c>, <c>buffer:Write{innerType}(x)</c>.</summary>
    public string innerType = "Byte";

    public static Var fromString(IReadOnlyDictionary<string, Struct> structs, string typename, bool isArray)
    {
        if (isArray)
        {
            return new Array(fromString(structs, typename, false));
        }

        switch (typename)
        {
            case "bool": return new Bool();
            case "byte": return new Byte();
            case "short": return new Short();
            case "int": return new Int();
            case "long": return new Long();
            case "float": return new Float();
            case "double": return new Double();
            case "string": return new String();
            case "bytes": return new Bytes();
        }

        if (structs.TryGetValue(typename, out var stru))
        {
            return new Object(stru);
        }

        throw new ProtocolException("结构" + typename + "未定义");
    }

    // The three operations below are the string builder form; the field types write through an emitter
    // (emitInit, emitRead, emitWrite), which streams the Lua and keeps the path in one buffer.
    public virtual void getInitString(string preffix, string path, StringBuilder sb, int forLayer = 0) =>
        emitInit(LuaEmitter.For(sb, preffix, path), forLayer);

    public virtual void getReadString(string preffix, string path, StringBuilder sb, int forLayer = 0) =>
        emitRead(LuaEmitter.For(sb, preffix, path), forLayer);

    public virtual void getWriteString(string preffix, string path, StringBuilder sb, int forLayer = 0) =>
        emitWrite(LuaEmitter.For(sb, preffix, path), forLayer);

    internal virtual void emitInit(LuaEmitter e, int forLayer)
    {
        e.Line().Field(name).Write(" = ").Write(value).Write('\n');
    }

    internal virtual void emitRead(LuaEmitter e, int forLayer)
    {
        e.Line().Field(name).Write(" = buffer:Read").Write(innerType).Write("()\n");
    }

    internal virtual void emitWrite(LuaEmitter e, int forLayer)
    {
        e.Line().Write("buffer:Write").Write(innerType).Write('(').Field(name).Write(")\n");
    }

    /// <summary>Whether a default written for the field reaches the Lua text as source, and so must be one that Lua reads.</summary>
    internal virtual bool defaultIsSource => true;

    private static readonly string[] LoopVariables = Enumerable.Range(0, 16).Select(n => n == 0 ? "i" : "i" + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The loop variable for a field nested in <paramref name="forLayer"/> arrays: i, i1, i2, ...</summary>
    protected static string loopVariable(int forLayer) =>
        forLayer <= 0 ? "i" : forLayer < LoopVariables.Length ? LoopVariables[forLayer] : "i" + forLayer.ToString(CultureInfo.InvariantCulture);
}
