namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>One punctuation character, a word of its own.</summary>
    public class SpecialState : State
    {
        public string chars = "\\()[]{},.:;";

        public override bool fetch(char input) => chars.Contains(input);

        public override bool get(char input)
        {
            finish = true;
            mc.onWord(new Word(Word.Type.Special, input.ToString()));
            return true;
        }

        protected override State createDefault() => new SpecialState();
    }
}
