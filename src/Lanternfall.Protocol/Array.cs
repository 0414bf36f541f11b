using System.Text;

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

    public override void getInitString(string preffix, string path, StringBuilder sb, int forLayer = 0)
    {
        line(sb, preffix).Append(path).Append(name).Append(" = {}\n");
    }

    public override void getReadString(string preffix, string path, StringBuilder sb, int forLayer = 0)
    {
        var v = loopVariable(forLayer);
        line(sb, preffix).Append(path).Append(name).Append(" = {}\n");
        line(sb, preffix).Append("for ").Append(v).Append("=1,buffer:ReadInt() do\n");
        var.getReadString(preffix + "\t", path + name + "[" + v + "]", sb, forLayer + 1);
        line(sb, preffix).Append("end\n");
    }

    public override void getWriteString(string preffix, string path, StringBuilder sb, int forLayer = 0)
    {
        var v = loopVariable(forLayer);
        line(sb, preffix).Append("buffer:WriteInt(#").Append(path).Append(name).Append(")\n");
        line(sb, preffix).Append("for ").Append(v).Append("=1,#").Append(path).Append(name).Append(" do\n");
        var.getWriteString(preffix + "\t", path + name + "[" + v + "]", sb, forLayer + 1);
        line(sb, preffix).Append("end\n");
    }
}
