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

        // Stands in for the field until its type is read, so that an unused state costs no field of its own.
        private static readonly Var NoField = new();

        public Status st;
        public List<Var> vars;
        public Var var = NoField;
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
                    if (var.defaultIsSource && !LuaText.IsPlainValue(input.value))
                    {
                        // The default is copied into the Lua text as source; anything else would not load.
                        throw new ProtocolException("the default of " + var.name + " must be a number, a name, true, false or nil: " + input.value);
                    }

                    var.value = input.value;
                    st = Status.End;
                    return true;
                case Status.Name or Status.End when input.value == ";":
                    finish = true;
                    vars.Add(var);
                    mc.pop();
                    mc.spareField = this;
                    return true;
                default:
                    throw mc.syntaxError(nameof(VarState), st.ToString());
            }
        }

        /// <summary>Readies a finished state for the next field, to be added to <paramref name="fields"/>.</summary>
        internal VarState restart(List<Var> fields)
        {
            st = Status.Unknown;
            vars = fields;
            var = NoField;
            typename = string.Empty;
            finish = false;
            return this;
        }

        protected override State createDefault() => new VarState();
    }
}
