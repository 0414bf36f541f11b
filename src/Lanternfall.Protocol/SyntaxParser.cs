namespace Protocol;

/// <summary>
/// Cuts a text into words: names, quoted strings, numbers, operator runs and single punctuation characters.
/// Blanks and comments produce no words; characters no state accepts are dropped. One instance per text.
/// </summary>
public partial class SyntaxParser : StateMachine<char, SyntaxParser>
{
    public string s = string.Empty;
    public int i;
    public List<Word> result = new();
    public bool isSendPosition;

    // Positions are found by walking forward from the last one asked for, which gives the same answer as
    // counting from the start of the text every time but keeps a whole parse linear in the text length.
    private int posIndex;
    private int posRow = 1;
    private int posCol = 1;

    /// <summary>False for a subclass whose <see cref="onWord"/> passes words on instead of keeping them.</summary>
    private protected bool collectsWords = true;

    // The characters being cut: those of s, or, for a subclass that reads a file, a buffer of its own.
    private char[]? buffer;
    private int bufferLength;

    /// <summary>Counts the texts fed, so a word's characters are known to be from the text now being cut.</summary>
    internal int textVersion;

    /// <summary>True while the characters are fed from the text at <see cref="i"/>, not by some other caller.</summary>
    internal bool feedingText;

    // Each distinct word text becomes one string: field names, types and keywords repeat all through a file.
    private HashSet<string> words = new(StringComparer.Ordinal);

    public SyntaxParser()
    {
        registerTemplate(new BlankState());
        registerTemplate(new CommentState());
        registerTemplate(new NameState());
        registerTemplate(new StringState());
        registerTemplate(new NumberState());
        registerTemplate(new OperatorState());
        registerTemplate(new SpecialState());
    }

    public List<Word> parse(string str, bool sendPosition = false)
    {
        s = str;
        buffer = null;
        bufferLength = 0;
        begin(sendPosition);
        // Protocol texts run to about one word per six characters; sizing the list once spares the copies
        // (and, for large texts, the large-object allocations) of growing it word by word.
        result = new List<Word>(collectsWords ? str.Length / 6 : 0);
        feedingText = true;
        try
        {
            for (i = 0; i < s.Length; i++)
            {
                get(s[i]);
            }
        }
        finally
        {
            feedingText = false;
        }

        return result;
    }

    /// <summary>Line and column (both from 1) of the character at <see cref="i"/>; a line feed starts a new line.</summary>
    public (int row, int col) position
    {
        get
        {
            var text = currentText;
            if (i < posIndex)
            {
                posIndex = 0;
                posRow = 1;
                posCol = 1;
            }

            var end = Math.Clamp(i, 0, text.Length);
            var row = posRow;
            var col = posCol;
            for (var k = posIndex; k < end; k++)
            {
                if (text[k] == '\n')
                {
                    row++;
                    col = 1;
                }
                else
                {
                    col++;
                }
            }

            posIndex = end;
            posRow = row;
            posCol = col;
            return (row, col);
        }
    }

    public virtual void onWord(Word w)
    {
        if (isSendPosition)
        {
            (w.row, w.col) = position;
        }

        result.Add(w);
    }

    /// <summary>The word that a state hands to <see cref="onWord"/>: a new one, unless the subclass reuses one.</summary>
    private protected virtual Word makeWord(Word.Type type, string value) => new(type, value);

    internal void emitWord(Word.Type type, string value) => onWord(makeWord(type, value));

    /// <summary>The text of <paramref name="length"/> characters from <paramref name="start"/> of the current text, one string per distinct text.</summary>
    internal string cut(int start, int length)
    {
        var span = currentText.Slice(start, length);
        if (words.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(span, out var known))
        {
            return known;
        }

        var word = span.ToString();
        words.Add(word);
        return word;
    }

    /// <summary>Starts cutting the first <paramref name="length"/> characters of <paramref name="chars"/>, which the caller owns.</summary>
    private protected void begin(char[] chars, int length, HashSet<string> wordTable)
    {
        s = string.Empty;
        buffer = chars;
        bufferLength = length;
        words = wordTable;
        begin(true);
    }

    private void begin(bool sendPosition)
    {
        isSendPosition = sendPosition;
        i = 0;
        posIndex = 0;
        posRow = 1;
        posCol = 1;
        textVersion++;
    }

    private protected ReadOnlySpan<char> currentText => buffer != null ? buffer.AsSpan(0, bufferLength) : s.AsSpan();
}
