namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>"struct" name "{" fields "}".</summary>
    public class StructState : State
    {
        public enum Status
        {
            Unknown = 0,
            Struct = 1,
            Name = 2,
            Body = 3,
        }

        public Status st;
        public Struct stru = NoStruct;

        /// <summary>
        /// Shared by all instances, so it must not be written to; the "struct" word replaces it
        /// before the name is stored.
        /// </summary>
        private static readonly Struct NoStruct = new();

        public override bool fetch(SyntaxParser.Word input) => input.value == "struct";

        public override bool get(SyntaxParser.Word input)
        {
            switch (st)
            {
                case Status.Unknown when input.value == "struct":
                    stru = new Struct { exportable = mc.exportable, file = BaseName(mc.name) + Extension, row = input.row, col = input.col };
                    st = Status.Struct;
                    return true;
                case Status.Struct:
                    stru.name = input.value;
                    st = Status.Name;
                    return true;
                case Status.Name when input.value == "{":
                    st = Status.Body;
                    return true;
                case Status.Body when input.value == "}":
                    // The first declaration of a name wins, whether it came from this file or an include.
                    mc.structs.TryAdd(stru.name, stru);
                    finish = true;
                    return true;
                case Status.Body:
                    mc.push(mc.fieldState(stru.vars));
                    return false;
                default:
                    throw mc.syntaxError(nameof(StructState), st.ToString());
            }
        }

        protected override State createDefault() => new StructState();
    }
}
