/*
 * Adds up the constants each function of the generated Lua would need and throws at the first
 * declaration found to take one past the limit. checkLuaLimits walks the struct readers and
 * writers, then the constructors of exportable structs, then the messages. Each function's count
 * starts afresh, while the main function's count grows through the whole walk. CountInit and
 * CountAccess repeat by hand the names that the field types' emit methods write, so a change to
 * the emitted Lua needs the same change here.
 */
using System.Globalization;

namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>
    /// Fails, naming the file, line and column of the declaration at fault, when a function of the Lua text that
    /// <see cref="toLua()"/> makes would hold more constants than LuaJIT loads: one struct or message with too
    /// many fields, or a file with too many declarations for its main function. Nothing is written then.
    /// </summary>
    internal void checkLuaLimits((HashSet<Struct> Read, HashSet<Struct> Write) codecs)
    {
        // The main function holds each declaration's name once, and a message's id; a few globals besides.
        var main = new LuaConstantCount(structs.Count + (2 * msgs.Count) + 8);
        // Two counts are reused for all the inner functions. A message needs both at once: its
        // constructor's count must stay intact while its send and read functions are counted in
        // the other.
        var fields = new LuaConstantCount();
        var constructor = new LuaConstantCount();
        var (read, write) = codecs;
        // Only the two codec sets decide here, so a struct that is not exportable can still cost
        // the main function a reader and a writer.
        foreach (var stru in structs.Values)
        {
            if (read.Contains(stru))
            {
                Check(CountFields(stru.vars, 1, fields), stru.file, stru.row, stru.col, "struct ", stru.name, " (its reader)");
                // The name is a string and is held once however often it is added, but each
                // function counts again: a struct with reader, writer and constructor adds one
                // name and three functions.
                main.Key(stru.name);
                main.Function();
                CheckMain(main, stru.file, stru.row, stru.col);
            }

            if (write.Contains(stru))
            {
                Check(CountFields(stru.vars, 2, fields), stru.file, stru.row, stru.col, "struct ", stru.name, " (its writer)");
                main.Key(stru.name);
                main.Function();
                CheckMain(main, stru.file, stru.row, stru.col);
            }
        }

        foreach (var stru in structs.Values)
        {
            if (!stru.exportable)
            {
                continue;
            }

            Check(CountFields(stru.vars, 0, fields), stru.file, stru.row, stru.col, "struct ", stru.name, " (its constructor)");
            main.String("protocol");
            main.Key(stru.name);
            main.Function();
            CheckMain(main, stru.file, stru.row, stru.col);
        }

        foreach (var msg in msgs)
        {
            // The result is the constructor count itself, cleared and refilled, so it can be
            // ignored here and added to below.
            CountFields(msg.vars, 0, constructor);
            constructor.Key("id");
            // An id of 1001 fits in 16 bits and adds nothing here, while 70000 adds one number.
            // Either way the main function holds the id as a string too.
            constructor.Source(msg.id);
            if (msg.isRequest)
            {
                constructor.Key("send");
                constructor.Function();
                // This is the shared fields count under another name, so it must be completed and
                // checked before the read function's count clears it.
                var send = CountFields(msg.vars, 2, fields);
                send.String("ByteBuffer");
                send.Key("New");
                send.String("networkMgr");
                send.Key("SendMessage");
                Check(send, msg.file, msg.row, msg.col, "message ", msg.name, " (its send function)");
            }

            if (msg.isResponse)
            {
                constructor.Key("read");
                constructor.Function();
                Check(CountFields(msg.vars, 1, fields), msg.file, msg.row, msg.col, "message ", msg.name, " (its read function)");
            }

            // Checked only now, because the send and read functions defined inside the constructor
            // count towards it.
            Check(constructor, msg.file, msg.row, msg.col, "message ", msg.name, " (its constructor)");
            main.String("protocol");
            main.Key(msg.name);
            main.Function();
            main.String("_G");
            main.String("reflections");
            main.String(msg.id);
            main.String(msg.name);
            // Checking after each declaration is what lets the error point at the one where the
            // running total crosses the limit.
            CheckMain(main, msg.file, msg.row, msg.col);
        }
    }

    // What the function is comes in parts, joined only for the error: a file has thousands of functions.
    private static void Check(LuaConstantCount count, string file, int row, int col, string kind, string name, string part)
    {
        // Exactly 65536 of either kind still passes. The larger of the two counts is reported,
        // which is sure to be one over the limit.
        if (count.Exceeded)
        {
            throw new ProtocolFileException(file, row, col, new ProtocolException(
                "the Lua of " + kind + name + part + " would hold " + Math.Max(count.ObjectCount, count.NumberCount).ToString("N0", CultureInfo.InvariantCulture)
                + " constants in one function, more than the " + LuaConstantCount.Limit.ToString(CultureInfo.InvariantCulture)
                + " LuaJIT loads; split it into smaller ones"));
        }
    }

    private static void CheckMain(LuaConstantCount main, string file, int row, int col)
    {
        if (main.Exceeded)
        {
            throw new ProtocolFileException(file, row, col, new ProtocolException(
                "the Lua of this file would hold more than " + LuaConstantCount.Limit.ToString(CultureInfo.InvariantCulture)
                + " constants in its main function from this declaration on (each struct and message adds some), more than LuaJIT loads; split the file"));
        }
    }

    /// <summary>The constants of the fields' initialisers (what 0), readers (1) or writers (2), in one function.</summary>
    private static LuaConstantCount CountFields(List<Var> vars, int what, LuaConstantCount count)
    {
        // Clearing here means a caller must finish with one result before asking for the next with
        // the same count.
        count.Clear();
        foreach (var v in vars)
        {
            switch (what)
            {
                case 0: CountInit(v, count); break;
                case 1: CountRead(v, count); break;
                default: CountWrite(v, count); break;
            }
        }

        return count;
    }

    private static void CountInit(Var v, LuaConstantCount count)
    {
        count.Key(v.name);
        switch (v)
        {
            case Object o:
                count.String("protocol");
                count.Key(o.stru.name);
                break;
            // An array adds only its field name: neither its element type nor an empty table is a
            // constant.
            case Array:
                break;
            case String s:
                // Counted as a string literal even when it looks like a number, which Source would
                // treat as a numeral.
                count.String(s.value);
                break;
            default:
                // The "{}" of a bytes field also comes here, and Source adds nothing for it.
                count.Source(v.value);
                break;
        }
    }

    private static void CountRead(Var v, LuaConstantCount count) => CountAccess(v, count, reading: true);

    private static void CountWrite(Var v, LuaConstantCount count) => CountAccess(v, count, reading: false);

    // The keys a field's reader or writer names: the field, its struct, and the buffer's methods it calls.
    private static void CountAccess(Var v, LuaConstantCount count, bool reading)
    {
        count.Key(v.name);
        switch (v)
        {
            case Object o:
                // The struct's own fields are left out, since they are read or written in its
                // shared codec and counted there.
                count.Key(o.stru.name);
                break;
            case Array a:
                count.Key(BufferCall(reading, "Int"));
                // The element is accessed in the same function, so its names join this count.
                // Nested arrays repeat the Int call, which is still held once.
                CountAccess(a.var, count, reading);
                break;
            case Bytes:
                // Reading a bytes field "data" holds data, ReadInt and ReadByte; a second bytes
                // field adds only its own name.
                count.Key(BufferCall(reading, "Int"));
                count.Key(BufferCall(reading, "Byte"));
                break;
            default:
                count.Key(BufferCall(reading, v.innerType));
                break;
        }
    }

    // The buffer method's name without making a string per field.
    private static string BufferCall(bool reading, string innerType) => (reading, innerType) switch
    {
        (true, "Boolean") => "ReadBoolean",
        (true, "Byte") => "ReadByte",
        (true, "Double") => "ReadDouble",
        (true, "Float") => "ReadFloat",
        (true, "Int") => "ReadInt",
        (true, "Long") => "ReadLong",
        (true, "Short") => "ReadShort",
        (true, "String") => "ReadString",
        (false, "Boolean") => "WriteBoolean",
        (false, "Byte") => "WriteByte",
        (false, "Double") => "WriteDouble",
        (false, "Float") => "WriteFloat",
        (false, "Int") => "WriteInt",
        (false, "Long") => "WriteLong",
        (false, "Short") => "WriteShort",
        (false, "String") => "WriteString",
        _ => (reading ? "Read" : "Write") + innerType,
    };
}
