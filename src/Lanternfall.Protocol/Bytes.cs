using System.Text;

namespace Protocol;

/// <summary>The "bytes" field type: a Lua array of byte numbers, sent as a 32-bit count and the bytes.</summary>
public class Bytes : Var
{
    public Bytes()
    {
        value = "{}";
    }

    public override void getReadString(string preffix, string path, StringBuilder sb, int forLayer = 0)
    {
        var v = loopVariable(forLayer);
        line(sb, preffix).Append(path).Append(name).Append(" = {}\n");
        line(sb, preffix).Append("for ").Append(v).Append("=1,buffer:ReadInt() do\n");
        line(sb, preffix).Append('\t').Append(path).Append(name).Append('[').Append(v).Append("] = buffer:ReadByte()\n");
        line(sb, preffix).Append("end\n");
    }

    public override void getWriteString(string preffix, string path, StringBuilder sb, int forLayer = 0)
    {
        var v = loopVariable(forLayer);
        line(sb, preffix).Append("buffer:WriteInt(#").Append(path).Append(name).Append(")\n");
        line(sb, preffix).Append("for ").Append(v).Append("=1,#").Append(path).Append(name).Append(" do\n");
        line(sb, preffix).Append("\tbuffer:WriteByte(").Append(path).Append(name).Append('[').Append(v).Append("])\n");
        line(sb, preffix).Append("end\n");
    }
}
