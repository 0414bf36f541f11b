namespace Lanternfall.Engine;

/// <summary>
/// Writes each message as one entry: "[info] text", "[warning] text" or "[error] text". A message with several
/// lines keeps them; only the first line carries the prefix.
/// </summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool ownsWriter;

    public TextLogSink(TextWriter writer, bool ownsWriter = false)
    {
        this.writer = writer;
        this.ownsWriter = ownsWriter;
    }

    public static string Prefix(LogType type) => type switch
    {
        LogType.Warning => "[warning] ",
        LogType.Error => "[error] ",
        _ => "[info] ",
    };

    public void Write(LogType type, string message)
    {
        writer.Write(Prefix(type));
        writer.WriteLine(message);
        writer.Flush();
    }

    public void Dispose()
    {
        if (ownsWriter)
        {
            writer.Dispose();
        }
    }
}
