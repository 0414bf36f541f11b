namespace Protocol;

public partial class SyntaxParser
{
    /// <summary>
    /// Starts on "/": a following "/" makes a comment to the end of the line, a following "*" one that runs to
    /// the next "/" after a "*". Anything else turns the "/" into an operator word.
    /// </summary>
    public class CommentState : State
    {
        public bool multipleLine;
        public bool started;
        public char last;

        public override bool fetch(char input) => input == '/';

        public override bool get(char input)
        {
            if (started)
            {
                if ((!multipleLine && input == '\n') || (multipleLine && input == '/' && last == '*'))
                {
                    finish = true;
                }

                last = input;
                return true;
            }

            if (last == '\0')
            {
                last = input;
                return true;
            }

            started = true;
            if (input == '*' || input == '/')
            {
                multipleLine = input == '*';
                last = input;
                return true;
            }

            var op = new OperatorState();
            op.value = "/";
            mc.pop();
            mc.push(op);
            return false;
        }

        protected internal override bool reset()
        {
            multipleLine = false;
            started = false;
            last = '\0';
            return true;
        }

        protected override State createDefault() => new CommentState();
    }
}
