namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>A field: type, optional "[" "]", name, optional "=" value, ";". Pushed by a struct or message body.</summary>
    public class VarState : State
    {
        public enum Status
        {
            Unknown = 0,
            Type = 1,
            Array_Left = 2,
            Array_Right = 3,
            Name = 4,
            Value = 5,
            End = 6,
        }

        public Status st;
        public List<Var> vars;
        public Var var = new();
        public string typename = string.Empty;

        public VarState()
            : this(new List<Var>())
        {
        }

        public VarState(List<Var> vars)
        {
            this.vars = vars;
        }

        public override bool get(SyntaxParser.Word input)
        {
            switch (st)
            {
                case Status.Unknown:
                    typename = input.value;
                    st = Status.Type;
                    return true;
                case Status.Type when input.value == "[":
                    st = Status.Array_Left;
                    return true;
                case Status.Type:
                    var = Var.fromString(mc.structs, typename, false);
                    var.name = input.value;
                    st = Status.Name;
                    return true;
                case Status.Array_Left when input.value == "]":
                    st = Status.Array_Right;
                    return true;
                case Status.Array_Right:
                    var = Var.fromString(mc.structs, typename, true);
                    var.name = input.value;
                    st = Status.Name;
                    return true;
                case Status.Name when input.value == "=":
                    st = Status.Value;
                    return true;
                case Status.Value:
                    var.value = input.value;
                    st = Status.End;
                    return true;
                case Status.Name or Status.End when input.value == ";":
                    finish = true;
                    vars.Add(var);
                    mc.pop();
                    return true;
                default:
                    throw mc.syntaxError(nameof(VarState), st.ToString());
            }
        }

        protected override State createDefault() => new VarState();
    }
}
