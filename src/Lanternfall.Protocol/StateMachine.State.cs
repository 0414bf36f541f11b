namespace Protocol;

public abstract partial class StateMachine<TInput, TOwner>
{
    /// <summary>One construct being read. Templates are never fed; only their <see cref="fetch"/> is asked.</summary>
    public abstract class State
    {
        /// <summary>The machine driving this state; set when it is registered or pushed.</summary>
        public TOwner mc = null!;

        /// <summary>Set when the construct is complete; the machine then removes the state.</summary>
        public bool finish;

        /// <summary>The template this state was started from, while it may be reused; -1 for any other.</summary>
        internal int templateIndex = -1;

        /// <summary>True when this state can start a new construct with <paramref name="input"/>.</summary>
        public virtual bool fetch(TInput input) => false;

        /// <summary>Consumes one unit; false means the unit was not used and must be offered again.</summary>
        public virtual bool get(TInput input) => true;

        /// <summary>A fresh state of the same class with constructor values, driven by the same machine.</summary>
        public State clone()
        {
            var s = createDefault();
            s.mc = mc;
            return s;
        }

        /// <summary>
        /// Puts a finished state back as its constructor left it, so the machine can start it again; false
        /// (the default) when the class cannot, and a clone is made instead. Only states that nothing keeps
        /// once they finish may do it.
        /// </summary>
        protected internal virtual bool reset() => false;

        /// <summary>
        /// Builds a new instance with the class's default constructor. Each concrete state writes it out
        /// (<c>=> new MyState()</c>) so cloning needs no reflection: the tokenizer clones once per word.
        /// </summary>
        protected abstract State createDefault();
    }
}
