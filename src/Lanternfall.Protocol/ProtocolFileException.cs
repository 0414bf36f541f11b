namespace Protocol;

/// <summary>
/// A failure while a word of a protocol file was fed to the parser, tagged with the file and the word's line
/// and column. A failure in an included file arrives as the inner failure of the include statement's one.
/// </summary>
public class ProtocolFileException : ProtocolException
{
    public ProtocolFileException(string file, int row, int col, Exception inner)
        : base(format(file, row, col, inner), inner)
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

    private static string format(string file, int row, int col, Exception inner) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} =>({1},{2}) \n{3}\n{4}", file, row, col, inner.Message, traceOf(inner));

    // The compiler's own failures and file errors already say where they happened (the position is in the
    // wrapped text); a stack trace only helps for anything unexpected.
    private static string traceOf(Exception inner) =>
        inner is ProtocolException or IOException or UnauthorizedAccessException ? string.Empty : inner.StackTrace ?? string.Empty;
}
