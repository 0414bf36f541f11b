using System.Text;

namespace Protocol;

/// <summary>
/// The characters a tokenizer state has collected. While they are consecutive characters of the text being
/// parsed (the usual case) only where they lie is kept, and the word is cut out once at the end; characters fed
/// any other way are copied into a builder. Keeps a parse to one string per word.
/// </summary>
internal struct WordText
{
    private string? source;
    private int start;
    private int length;
    private StringBuilder? copy;

    public readonly int Length => copy?.Length ?? length;

    public void Append(SyntaxParser mc, char c)
    {
        if (copy == null)
        {
            var at = mc.i;
            var s = mc.s;
            if ((uint)at < (uint)s.Length && s[at] == c)
            {
                if (length == 0)
                {
                    source = s;
                    start = at;
                    length = 1;
                    return;
                }

                if (ReferenceEquals(s, source) && at == start + length)
                {
                    length++;
                    return;
                }
            }

            copy = new StringBuilder();
            if (length > 0)
            {
                copy.Append(source, start, length);
            }
        }

        copy.Append(c);
    }

    public void Set(string value)
    {
        copy = new StringBuilder(value);
        source = null;
        length = 0;
    }

    public readonly override string ToString() =>
        copy?.ToString() ?? (length == 0 ? string.Empty : source!.Substring(start, length));

    /// <summary>The text without its first character (the opening quote of a string).</summary>
    public readonly string Rest() =>
        copy != null ? copy.ToString(1, copy.Length - 1) : length <= 1 ? string.Empty : source!.Substring(start + 1, length - 1);
}
