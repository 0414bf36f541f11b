namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>
    /// "include" name ";": asks for the named file of the protocol folder to be parsed and its structs taken
    /// over. The file is read by <see cref="parse"/> before the next character of this one, not from here, so
    /// that a long chain of includes does not nest one call per file.
    /// </summary>
    public class IncludeState : State
    {
        public enum Status
        {
            Unknown = 0,
            Include = 1,
            Name = 2,
        }

        public Status st;
        public string name = string.Empty;

        public override bool fetch(SyntaxParser.Word input) => input.value == "include";

        public override bool get(SyntaxParser.Word input)
        {
            switch (st)
            {
                case Status.Unknown when input.value == "include":
                    st = Status.Include;
                    return true;
                case Status.Include:
                    name = input.value;
                    st = Status.Name;
                    return true;
                case Status.Name when input.value == ";":
                    finish = true;
                    mc.pendingInclude = new PendingInclude(name, input.row, input.col);
                    return true;
                default:
                    throw mc.syntaxError(nameof(IncludeState), st.ToString());
            }
        }

        protected override State createDefault() => new IncludeState();
    }
}
