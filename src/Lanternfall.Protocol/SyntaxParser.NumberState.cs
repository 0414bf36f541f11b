/*
 * Collects a signed or unsigned number as text and emits it as one word at the first character
 * that does not fit; the value is not checked, so "1.2.3" stays one word.
 */
namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>A number: an optional leading sign, then decimal digits and any number of dots.</summary>
    public class NumberState : State
    {
        private WordText text;

        public string value
        {
            get => text.ToString();
            set => text.Set(value);
        }

        public override bool fetch(char input) => char.IsDigit(input) || input == '-' || input == '+';

        public override bool get(char input)
        {
            // A sign counts only as the first character: "-5" is one word, but in "3-2" the "-"
            // ends the word "3".
            if (char.IsDigit(input) || input == '.' || ((input == '-' || input == '+') && text.Length == 0))
            {
                text.Append(mc, input);
                return true;
            }

            mc.emitWord(Word.Type.Number, text.ToString());
            finish = true;
            return false;
        }

        protected internal override bool reset()
        {
            text.Clear();
            return true;
        }

        protected override State createDefault() => new NumberState();
    }
}
