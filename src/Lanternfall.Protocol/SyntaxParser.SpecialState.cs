namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>One punctuation character, a word of its own.</summary>
    public class SpecialState : State
    {
        private const string DefaultChars = "\\()[]{},.:;";

        public string chars = DefaultChars;

        // Punctuation is a third of all words; one shared string per character spares an allocation each.
        private static readonly string[] Ascii = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

        public override bool fetch(char input) => chars.Contains(input);

        public override bool get(char input)
        {
            finish = true;
            mc.emitWord(Word.Type.Special, input < Ascii.Length ? Ascii[input] : input.ToString());
            return true;
        }

        protected internal override bool reset()
        {
            chars = DefaultChars;
            return true;
        }

        protected override State createDefault() => new SpecialState();
    }
}
