namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>Swallows blanks; they produce no word.</summary>
    public class BlankState : State
    {
        public string chars = " \r\t\n";

        public override bool fetch(char input) => chars.Contains(input);

        public override bool get(char input)
        {
            if (chars.Contains(input))
            {
                return true;
            }

            finish = true;
            return false;
        }

        protected override State createDefault() => new BlankState();
    }
}
