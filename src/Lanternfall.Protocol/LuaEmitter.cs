using System.Text;

namespace Protocol;

/// <summary>
/// Where the field types write their Lua: the output, the indentation of the current line and the Lua
/// expression that field names are appended to. The expression lives in one growing buffer that nested
/// fields extend and cut back, so emitting a message builds no strings.
/// </summary>
internal sealed class LuaEmitter
{
    private static readonly string[] Tabs = Enumerable.Range(0, 16).Select(n => new string('\t', n)).ToArray();

    private readonly TextWriter output;
    private string preffix;
    private int tabs;
    private char[] path = new char[64];
    private int pathLength;

    // The expression ends with a dot that is not in the buffer yet: a name after it may need brackets instead.
    private bool dotDue;

    public LuaEmitter(TextWriter output, string preffix = "", string pathText = "")
    {
        this.output = output;
        this.preffix = preffix;
        AppendPath(pathText);
    }

    /// <summary>An emitter that writes into a string builder, the form the field types' own emission takes.</summary>
    public static LuaEmitter For(StringBuilder sb, string preffix, string path) => new(new StringWriter(sb), preffix, path);

    public TextWriter Output => output;

    /// <summary>The same emitter, for lines indented by <paramref name="linePreffix"/> under the expression <paramref name="pathText"/>.</summary>
    public LuaEmitter With(string linePreffix, string pathText)
    {
        preffix = linePreffix;
        tabs = 0;
        pathLength = 0;
        dotDue = false;
        AppendPath(pathText);
        return this;
    }

    /// <summary>Starts a line: the caller's indentation, then one tab per array the field is nested in.</summary>
    public LuaEmitter Line()
    {
        output.Write(preffix);
        var n = tabs;
        while (n >= Tabs.Length)
        {
            output.Write(Tabs[^1]);
            n -= Tabs.Length - 1;
        }

        output.Write(Tabs[n]);
        return this;
    }

    public LuaEmitter Write(string s)
    {
        output.Write(s);
        return this;
    }

    public LuaEmitter Write(char c)
    {
        output.Write(c);
        return this;
    }

    /// <summary>Writes the field <paramref name="name"/> of the current expression ("self." + "x" is self.x; a keyword becomes self["end"]).</summary>
    public LuaEmitter Field(string name)
    {
        var mark = PathMark;
        AppendMember(name);
        output.Write(path.AsSpan(0, pathLength));
        if (dotDue)
        {
            output.Write('.');
        }

        CutPath(mark);
        return this;
    }

    public void Indent() => tabs++;

    public void Outdent() => tabs--;

    /// <summary>Extends the expression by the field <paramref name="name"/>; cut back with <see cref="CutPath"/>.</summary>
    public void AppendMember(string name)
    {
        // The empty name too (a field declared as ""): after a dot it can only be indexed, as [""].
        if (name.Length == 0 && !dotDue)
        {
            return;
        }

        if (dotDue && !LuaText.IsName(name))
        {
            // Not a name that may follow a dot: index with the quoted name instead.
            dotDue = false;
            var quoted = new StringWriter();
            LuaText.WriteQuoted(quoted, name);
            AppendPath("[");
            AppendPath(quoted.ToString());
            AppendPath("]");
            return;
        }

        AppendPath(name);
    }

    /// <summary>Extends the expression by <paramref name="s"/>; a trailing dot waits for what follows it.</summary>
    public void AppendPath(string s)
    {
        if (s.Length == 0)
        {
            return;
        }

        if (dotDue)
        {
            dotDue = false;
            AppendChars(".");
        }

        if (s[^1] == '.')
        {
            AppendChars(s.AsSpan(0, s.Length - 1));
            dotDue = true;
        }
        else
        {
            AppendChars(s);
        }
    }

    /// <summary>Where the expression stands, to cut it back to with <see cref="CutPath"/>.</summary>
    public int PathMark => (pathLength * 2) + (dotDue ? 1 : 0);

    public void CutPath(int mark)
    {
        pathLength = mark / 2;
        dotDue = (mark & 1) != 0;
    }

    private void AppendChars(ReadOnlySpan<char> s)
    {
        if (pathLength + s.Length > path.Length)
        {
            System.Array.Resize(ref path, Math.Max(path.Length * 2, pathLength + s.Length));
        }

        s.CopyTo(path.AsSpan(pathLength));
        pathLength += s.Length;
    }

    /// <summary>The file-local table of the struct readers: readers.S(buffer, t) fills t from the buffer.</summary>
    public const string Readers = "readers";

    /// <summary>The file-local table of the struct writers: writers.S(buffer, t) writes t's fields.</summary>
    public const string Writers = "writers";

    /// <summary>"table.Name" for a Lua name, table["..."] for any other.</summary>
    public static void WriteCodecMember(TextWriter w, string table, string name)
    {
        w.Write(table);
        if (LuaText.IsName(name))
        {
            w.Write('.');
            w.Write(name);
            return;
        }

        w.Write('[');
        LuaText.WriteQuoted(w, name);
        w.Write(']');
    }

    /// <summary>"protocol.Name" for a Lua name, protocol["..."] for any other.</summary>
    public static void WriteProtocolMember(TextWriter w, string name)
    {
        if (LuaText.IsName(name))
        {
            w.Write("protocol.");
            w.Write(name);
            return;
        }

        w.Write("protocol[");
        LuaText.WriteQuoted(w, name);
        w.Write(']');
    }
}
