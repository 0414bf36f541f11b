namespace Protocol;

/// <summary>A declared message. "request" messages are sent by the client, "response" messages read by it.</summary>
public class Message
{
    /// <summary>The id word as written; it is emitted into the Lua text unchanged.</summary>
    public string id = string.Empty;
    public string name = string.Empty;
    public bool isRequest;
    public bool isResponse;
    public List<Var> vars = new();

    /// <summary>Where the declaration starts (the file's name and the "message" word's line and column), for errors found after parsing.</summary>
    internal string file = string.Empty;
    internal int row;
    internal int col;
}
