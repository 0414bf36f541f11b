/*
 * Collects a name character by character and emits it as one word when a character that cannot
 * belong to it arrives.
 */
namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>A name: "_" or a letter, then letters, decimal digits and "_".</summary>
    public class NameState : State
    {
        private WordText text;

        public string value
        {
            get => text.ToString();
            set => text.Set(value);
        }

        /// <summary>
        /// Digits are refused here but accepted later: "a1" is one name, while "1a" cannot start
        /// one.
        /// </summary>
        public override bool fetch(char input) => input == '_' || char.IsLetter(input);

        public override bool get(char input)
        {
            if (input == '_' || char.IsLetter(input) || char.IsDigit(input))
            {
                text.Append(mc, input);
                return true;
            }

            // The ending character is not part of the name, so false hands it back.
            mc.emitWord(Word.Type.Name, text.ToString());
            finish = true;
            return false;
        }

        protected internal override bool reset()
        {
            text.Clear();
            return true;
        }

        protected override State createDefault() => new NameState();
    }
}
