namespace Protocol;

/// <summary>A failure raised by the protocol compiler itself: bad grammar, an unknown type, a duplicate struct,
/// an include cycle or a runaway state machine.</summary>
public class ProtocolException : Exception
{
    public ProtocolException(string message)
        : base(message)
    {
    }

    public ProtocolException(string message, Exception? inner)
        : base(message, inner)
    {
    }
}
