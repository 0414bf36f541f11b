/*
 * Skips a run of blanks without emitting a word.
 */
namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>Swallows blanks; they produce no word.</summary>
    public class BlankState : State
    {
        private const string DefaultChars = " \r\t\n";

        public string chars = DefaultChars;

        public override bool fetch(char input) => chars.Contains(input);

        public override bool get(char input)
        {
            if (chars.Contains(input))
            {
                return true;
            }

            // The first other character ends the run unused; returning false makes the machine
            // offer it to the templates, so it can start the next word.
            finish = true;
            return false;
        }

        protected internal override bool reset()
        {
            chars = DefaultChars;
            return true;
        }

        protected override State createDefault() => new BlankState();
    }
}
