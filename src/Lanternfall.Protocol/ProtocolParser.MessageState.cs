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
        public Message msg = new();

        public override bool fetch(SyntaxParser.Word input) => input.value == "message";

        public override bool get(SyntaxParser.Word input)
        {
            switch (st)
            {
                case Status.Unknown when input.value == "message":
                    msg = new Message();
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
                    st = Status.Body;
                    return true;
                case Status.Body when input.value == "}":
                    mc.msgs.Add(msg);
                    finish = true;
                    return true;
                case Status.Body:
                    mc.push(new VarState(msg.vars));
                    return false;
                default:
                    throw mc.syntaxError(nameof(MessageState), st.ToString());
            }
        }

        protected override State createDefault() => new MessageState();
    }
}
