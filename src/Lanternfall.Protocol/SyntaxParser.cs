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
    private string? posText;
    private int posIndex;
    private int posRow = 1;
    private int posCol = 1;

    /// <summary>False for a subclass whose <see cref="onWord"/> passes words on instead of keeping them.</summary>
    private protected bool collectsWords = true;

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
        isSendPosition = sendPosition;
        // Protocol texts run to about one word per six characters; sizing the list once spares the copies
        // (and, for large texts, the large-object allocations) of growing it word by word.
        result = new List<Word>(collectsWords ? str.Length / 6 : 0);
        for (i = 0; i < s.Length; i++)
        {
            get(s[i]);
        }

        return result;
    }

    /// <summary>Line and column (both from 1) of the character at <see cref="i"/>; a line feed starts a new line.</summary>
    public (int row, int col) position
    {
        get
        {
            if (!ReferenceEquals(posText, s) || i < posIndex)
            {
                posText = s;
                posIndex = 0;
                posRow = 1;
                posCol = 1;
            }

            var end = Math.Clamp(i, 0, s.Length);
            var text = s;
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
}
