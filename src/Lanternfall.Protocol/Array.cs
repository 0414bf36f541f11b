namespace Protocol;

/// <summary>A field written "type[]": a Lua array sent as a 32-bit count followed by the elements.</summary>
public class Array : Var
{
    /// <summary>The element; its name is empty, the array's path and index stand in front of it.</summary>
    public Var var;

    public Array(Var element)
    {
        var = element;
        value = "{}";
    }

    internal override bool defaultIsSource => false;

    internal override void emitInit(LuaEmitter e, int forLayer)
    {
        e.Line().Field(name).Write(" = {}\n");
    }

    internal override void emitRead(LuaEmitter e, int forLayer)
    {
        var v = loopVariable(forLayer);
        e.Line().Field(name).Write(" = {}\n");
        e.Line().Write("for ").Write(v).Write("=1,buffer:ReadInt() do\n");
        emitElement(e, v, forLayer, read: true);
        e.Line().Write("end\n");
    }

    internal override void emitWrite(LuaEmitter e, int forLayer)
    {
        var v = loopVariable(forLayer);
        e.Line().Write("buffer:WriteInt(#").Field(name).Write(")\n");
        e.Line().Write("for ").Write(v).Write("=1,#").Field(name).Write(" do\n");
        emitElement(e, v, forLayer, read: false);
        e.Line().Write("end\n");
    }

    private void emitElement(LuaEmitter e, string v, int forLayer, bool read)
    {
        var mark = e.PathMark;
        e.AppendMember(name);
        e.AppendPath("[");
        e.AppendPath(v);
        e.AppendPath("]");
        e.Indent();
        if (read)
        {
            var.emitRead(e, forLayer + 1);
        }
        else
        {
            var.emitWrite(e, forLayer + 1);
        }

        e.Outdent();
        e.CutPath(mark);
    }
}
