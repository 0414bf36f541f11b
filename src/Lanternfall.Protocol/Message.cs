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
}
