namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>A run of operator characters, one word ("&lt;=", "&amp;&amp;").</summary>
    public class OperatorState : State
    {
        public string chars = "+-*/!&|><=~";
        private WordText text;

        public string value
        {
            get => text.ToString();
            set => text.Set(value);
        }

        public override bool fetch(char input) => chars.Contains(input);

        public override bool get(char input)
        {
            if (chars.Contains(input))
            {
                text.Append(mc, input);
                return true;
            }

            mc.onWord(new Word(Word.Type.Operator, text.ToString()));
            finish = true;
            return false;
        }

        protected override State createDefault() => new OperatorState();
    }
}
