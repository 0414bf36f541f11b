namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>"include" name ";": parses the named file of the protocol folder and takes over its structs.</summary>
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
                    var child = new ProtocolParser();
                    child.includeChain = [.. mc.includeChain, BaseName(mc.name)];
                    foreach (var (key, stru) in child.parse(mc.dependencies, mc.path, name, false))
                    {
                        if (!mc.structs.TryAdd(key, stru))
                        {
                            throw new ProtocolException("struct " + key + " is declared twice: it reached this file through more than one include");
                        }
                    }

                    return true;
                default:
                    throw mc.syntaxError(nameof(IncludeState), st.ToString());
            }
        }

        protected override State createDefault() => new IncludeState();
    }
}
