namespace Protocol;

public partial class ProtocolParser
{
    /// <summary>"message", any of "request" and "response", name, id, "{" fields "}".</summary>
    public class MessageState : State
    {
        public enum Status
        {
            Unknown = 0,
            Message = 1,
            Name = 2,
            ID = 3,
            Body = 4,
        }

        public Status st;
        public Message msg = NoMessage;

        /// <summary>
        /// Shared placeholder until "message" is read; it must not be modified.
        /// </summary>
        private static readonly Message NoMessage = new();

        public override bool fetch(SyntaxParser.Word input) => input.value == "message";

        public override bool get(SyntaxParser.Word input)
        {
            switch (st)
            {
                case Status.Unknown when input.value == "message":
                    msg = new Message { file = BaseName(mc.name) + Extension, row = input.row, col = input.col };
                    st = Status.Message;
                    return true;
                case Status.Message when input.value == "request":
                    msg.isRequest = true;
                    return true;
                case Status.Message when input.value == "response":
                    msg.isResponse = true;
                    return true;
                case Status.Message:
                    msg.name = input.value;
                    st = Status.Name;
                    return true;
                case Status.Name:
                    msg.id = input.value;
                    st = Status.ID;
                    return true;
                case Status.ID when input.value == "{":
                    if (!LuaText.IsNumber(msg.id) && !LuaText.IsName(msg.id))
                    {
                        // The id is written into the Lua text as source: it must be a number or a variable.
                        throw new ProtocolException("the id of message " + msg.name + " must be a number or a name: " + msg.id);
                    }

                    st = Status.Body;
                    return true;
                case Status.Body when input.value == "}":
                    mc.msgs.Add(msg);
                    finish = true;
                    return true;
                case Status.Body:
                    mc.push(mc.fieldState(msg.vars));
                    return false;
                default:
                    throw mc.syntaxError(nameof(MessageState), st.ToString());
            }
        }

        protected override State createDefault() => new MessageState();
    }
}
