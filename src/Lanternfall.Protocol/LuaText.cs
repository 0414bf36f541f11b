namespace Protocol;

/// <summary>What the generated Lua may hold as it is, and how everything else is written so that it loads.</summary>
internal static class LuaText
{
    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    /// <summary>An ASCII Lua name that is not a keyword, so it can follow a dot.</summary>
    public static bool IsName(string s)
    {
        if (s.Length == 0 || char.IsAsciiDigit(s[0]))
        {
            return false;
        }

        foreach (var c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return !Keywords.Contains(s);
    }

    /// <summary>A decimal numeral, optionally negative, as the protocol's tokenizer cuts one and Lua reads it.</summary>
    public static bool IsNumber(string s)
    {
        var k = s.StartsWith('-') ? 1 : 0;
        var digits = 0;
        var dots = 0;
        for (; k < s.Length; k++)
        {
            if (char.IsAsciiDigit(s[k]))
            {
                digits++;
            }
            else if (s[k] == '.' && digits > 0 && dots++ == 0)
            {
                continue;
            }
            else
            {
                return false;
            }
        }

        return digits > 0;
    }

    /// <summary>A value that stands on its own as a Lua expression: a numeral, a name, true, false or nil.</summary>
    public static bool IsPlainValue(string s) => IsNumber(s) || IsName(s) || s is "true" or "false" or "nil";

    /// <summary>Writes <paramref name="s"/> as a quoted Lua string literal in which every character reads back as itself.</summary>
    public static void WriteQuoted(TextWriter w, string s, char quote = '"')
    {
        w.Write(quote);
        var from = 0;
        for (var k = 0; k < s.Length; k++)
        {
            var c = s[k];
            var escape = c switch
            {
                '\\' => "\\\\",
                '"' when quote == '"' => "\\\"",
                '\'' when quote == '\'' => "\\'",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => c < ' ' || c == '\x7f' ? null : string.Empty,
            };
            if (escape is { Length: 0 })
            {
                continue;
            }

            w.Write(s.AsSpan(from, k - from));
            if (escape == null)
            {
                // Three digits always, so a digit after it cannot extend the code.
                w.Write('\\');
                w.Write((char)('0' + (c / 100)));
                w.Write((char)('0' + (c / 10 % 10)));
                w.Write((char)('0' + (c % 10)));
            }
            else
            {
                w.Write(escape);
            }

            from = k + 1;
        }

        w.Write(s.AsSpan(from));
        w.Write(quote);
    }
}
