/*
 * Gathers adjacent operator characters into one word, so "<=" is not split, and emits it at the
 * first other character.
 */
namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>A run of operator characters, one word ("&lt;=", "&amp;&amp;").</summary>
    public class OperatorState : State
    {
        private const string DefaultChars = "+-*/!&|><=~";

        public string chars = DefaultChars;
        private WordText text;

        /// <summary>
        /// CommentState sets this to "/" when no comment follows, then pushes the state; the next
        /// character continues the run, so "/=" comes out whole.
        /// </summary>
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

            mc.emitWord(Word.Type.Operator, text.ToString());
            finish = true;
            return false;
        }

        protected internal override bool reset()
        {
            text.Clear();
            // The set is a public field, so a reused state must get the default back.
            chars = DefaultChars;
            return true;
        }

        protected override State createDefault() => new OperatorState();
    }
}
