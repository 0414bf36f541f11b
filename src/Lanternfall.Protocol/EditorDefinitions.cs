namespace Protocol;

/// <summary>
/// The Lua language server's definitions of one compiled file: a <c>---@meta</c> file in which each exported
/// struct and each message is a class with its typed fields (messages also their id and their <c>send</c> or
/// <c>read</c>), and each constructor <c>protocol.Name()</c> returns its class. Only read by editors.
/// </summary>
public static class EditorDefinitions
{
    public static void Write(ProtocolParser parser, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(parser);
        ArgumentNullException.ThrowIfNull(output);
        output.Write("---@meta\n");
        output.Write("-- Written by protoc beside the compiled Lua, for editors; never run by the game.\n\n");
        output.Write("---@class protocol\n---@field reflections table<string, string> message id -> name\nprotocol = {}\n\n");
        foreach (var stru in parser.structs.Values)
        {
            if (!stru.exportable)
            {
                continue;
            }

            output.Write("---@class ");
            output.Write(ClassName(stru.name));
            output.Write('\n');
            Fields(stru.vars, output);
            Constructor(stru.name, output);
        }

        foreach (var msg in parser.msgs)
        {
            output.Write("---@class ");
            output.Write(ClassName(msg.name));
            output.Write("\n---@field id integer ");
            output.Write(msg.id);
            output.Write('\n');
            Fields(msg.vars, output);
            if (msg.isRequest)
            {
                output.Write("---@field send fun(self: ");
                output.Write(ClassName(msg.name));
                output.Write(") writes the fields into a buffer and sends it through networkMgr\n");
            }

            if (msg.isResponse)
            {
                output.Write("---@field read fun(self: ");
                output.Write(ClassName(msg.name));
                output.Write(", buffer: ByteBuffer) reads the fields from a received buffer\n");
            }

            Constructor(msg.name, output);
        }
    }

    /// <summary>The Lua type of a field: boolean, integer, number, string, a struct's class, or a table of them.</summary>
    public static string LuaType(Var v) => v switch
    {
        Array a => LuaType(a.var) + "[]",
        Object o => ClassName(o.stru.name),
        Bool => "boolean",
        Float or Double => "number",
        String or Bytes => "string",
        _ => "integer",
    };

    private static string ClassName(string name) => "protocol." + name;

    private static void Fields(List<Var> vars, TextWriter output)
    {
        foreach (var v in vars)
        {
            output.Write("---@field ");
            output.Write(LuaText.IsName(v.name) ? v.name : "[\"" + v.name + "\"]");
            output.Write(' ');
            output.Write(LuaType(v));
            output.Write('\n');
        }
    }

    private static void Constructor(string name, TextWriter output)
    {
        output.Write("\n---@return ");
        output.Write(ClassName(name));
        output.Write('\n');
        if (LuaText.IsName(name))
        {
            output.Write("function protocol.");
            output.Write(name);
            output.Write("() end\n\n");
            return;
        }

        output.Write("protocol[");
        LuaText.WriteQuoted(output, name);
        output.Write("] = function() end\n\n");
    }
}
