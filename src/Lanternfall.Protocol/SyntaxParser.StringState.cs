namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>A double-quoted string, without escapes; it may span lines. The quotes are not kept.</summary>
    public class StringState : State
    {
        // Holds the opening quote as its first character, as the value does.
        private WordText text;

        public string value
        {
            get => text.ToString();
            set => text.Set(value);
        }

        public override bool fetch(char input) => input == '"';

        public override bool get(char input)
        {
            if (text.Length > 0 && input == '"')
            {
                finish = true;
                mc.emitWord(Word.Type.String, text.Rest());
                return true;
            }

            text.Append(mc, input);
            return true;
        }

        protected internal override bool reset()
        {
            text.Clear();
            return true;
        }

        protected override State createDefault() => new StringState();
    }
}
