namespace Protocol;

/// <summary>The "bytes" field type: a Lua array of byte numbers, sent as a 32-bit count and the bytes.</summary>
public class Bytes : Var
{
    public Bytes()
    {
        value = "{}";
    }

    internal override void emitRead(LuaEmitter e, int forLayer)
    {
        var v = loopVariable(forLayer);
        e.Line().Field(name).Write(" = {}\n");
        e.Line().Write("for ").Write(v).Write("=1,buffer:ReadInt() do\n");
        e.Line().Write('\t').Field(name).Write('[').Write(v).Write("] = buffer:ReadByte()\n");
        e.Line().Write("end\n");
    }

    internal override void emitWrite(LuaEmitter e, int forLayer)
    {
        var v = loopVariable(forLayer);
        e.Line().Write("buffer:WriteInt(#").Field(name).Write(")\n");
        e.Line().Write("for ").Write(v).Write("=1,#").Field(name).Write(" do\n");
        e.Line().Write("\tbuffer:WriteByte(").Field(name).Write('[').Write(v).Write("])\n");
        e.Line().Write("end\n");
    }
}
