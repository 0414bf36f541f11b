namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>An include statement just read: the file it names and where its ";" stands.</summary>
    internal sealed record PendingInclude(string Name, int Row, int Col);
}
