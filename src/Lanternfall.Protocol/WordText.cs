using System.Text;

namespace Protocol;

/// <summary>
/// The characters a tokenizer state has collected. While they are consecutive characters of the text being
/// cut (the usual case) only where they lie is kept, and the word is cut out once at the end; characters fed
/// any other way are copied into a builder. Keeps a parse to one string per distinct word.
/// </summary>
internal struct WordText
{
    private SyntaxParser? source;
    private string? sourceText;
    private int version;
    private int start;
    private int length;
    private StringBuilder? copy;

    public readonly int Length => copy?.Length ?? length;

    public void Append(SyntaxParser mc, char c)
    {
        if (copy == null)
        {
            if (mc.feedingText)
            {
                var at = mc.i;
                if (length == 0)
                {
                    source = mc;
                    sourceText = mc.s;
                    version = mc.textVersion;
                    start = at;
                    length = 1;
                    return;
                }

                if (ReferenceEquals(mc, source) && version == mc.textVersion && at == start + length)
                {
                    length++;
                    return;
                }
            }

            copy = new StringBuilder();
            if (length > 0)
            {
                copy.Append(Slice(start, length));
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

    public void Clear() => this = default;

    public readonly override string ToString() =>
        copy?.ToString() ?? (length == 0 ? string.Empty : Slice(start, length));

    /// <summary>The text without its first character (the opening quote of a string).</summary>
    public readonly string Rest() =>
        copy != null ? copy.ToString(1, copy.Length - 1) : length <= 1 ? string.Empty : Slice(start + 1, length - 1);

    // A word begun in an earlier text of the same tokenizer (a string fed in parts) is cut from that text.
    private readonly string Slice(int from, int count) =>
        version == source!.textVersion ? source.cut(from, count) : sourceText!.Substring(from, count);
}
