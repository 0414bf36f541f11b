namespace Protocol;

/// <summary>
/// A failure while a word of a protocol file was fed to the parser, tagged with the file and the word's line
/// and column. A failure in an included file arrives as the inner failure of the include statement's one.
/// </summary>
public class ProtocolFileException : ProtocolException
{
    private string? message;

    public ProtocolFileException(string file, int row, int col, Exception inner)
        : base(string.Empty, inner)
    {
        File = file;
        Row = row;
        Col = col;
    }

    /// <summary>The file's base name with its extension.</summary>
    public string File { get; }

    public int Row { get; }

    public int Col { get; }

    /// <summary>The message of the innermost failure: what went wrong, without the chain of positions.</summary>
    public string RootMessage
    {
        get
        {
            Exception e = this;
            while (e is ProtocolFileException { InnerException: { } inner })
            {
                e = inner;
            }

            return e.Message;
        }
    }

    /// <summary>
    /// "file =>(row,col) \n" + the inner failure's message + "\n" + its stack trace when it is unexpected.
    /// Made when first asked for and without nesting calls, so a failure wrapped once for each of a
    /// thousand includes costs neither a thousand copies of the text nor a thousand frames.
    /// </summary>
    public override string Message => message ??= format();

    private string format()
    {
        var heads = new System.Text.StringBuilder();
        var tails = new System.Text.StringBuilder();
        Exception e = this;
        while (e is ProtocolFileException f)
        {
            heads.Append(f.File).Append(" =>(").Append(f.Row.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Append(',').Append(f.Col.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(") \n");
            var inner = f.InnerException!;
            tails.Insert(0, traceOf(inner)).Insert(0, '\n');
            if (inner is ProtocolFileException { message: { } known })
            {
                // An inner failure already formatted: its text is the rest of this one.
                return heads.Append(known).Append(tails).ToString();
            }

            e = inner;
        }

        return heads.Append(e.Message).Append(tails).ToString();
    }

    // The compiler's own failures and file errors already say where they happened (the position is in the
    // wrapped text); a stack trace only helps for anything unexpected.
    private static string traceOf(Exception inner) =>
        inner is ProtocolException or IOException or UnauthorizedAccessException ? string.Empty : inner.StackTrace ?? string.Empty;
}
