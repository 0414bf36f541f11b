namespace Protocol;

/// <summary>
/// A stack of states fed one input unit at a time. When the stack is empty, the registered templates are
/// asked in order which of them starts a new construct on the unit; a clone of the first one that accepts
/// is pushed. Both stages of the protocol compiler (characters to words, words to declarations) are built on it.
/// </summary>
/// <typeparam name="TInput">The unit the machine is fed.</typeparam>
/// <typeparam name="TOwner">The concrete machine, so that states reach its fields through <c>mc</c>.</typeparam>
public abstract partial class StateMachine<TInput, TOwner>
    where TOwner : StateMachine<TInput, TOwner>
{
    /// <summary>Guards against a state that neither uses a unit nor finishes on it.</summary>
    public const int MaxPasses = 1000;

    public readonly Stack<State> stateStack = new();
    public readonly List<State> templates = new();

    protected StateMachine()
    {
    }

    public virtual void onEnter(State s)
    {
    }

    public virtual void onLeave(State s)
    {
    }

    public virtual void onPause(State s)
    {
    }

    public virtual void onResume(State s)
    {
    }

    public void registerTemplate(State s)
    {
        s.mc = (TOwner)this;
        templates.Add(s);
    }

    public void get(TInput input)
    {
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            if (stateStack.Count == 0)
            {
                var template = findTemplate(input);
                if (template == null)
                {
                    return;
                }

                push(template.clone());
            }

            var used = stateStack.Peek().get(input);
            if (stateStack.TryPeek(out var top) && top.finish)
            {
                // Removal by the finish flag deliberately skips onLeave/onResume.
                stateStack.Pop();
            }

            if (used)
            {
                return;
            }
        }

        // Named after the owner type, not the runtime class: the parser feeds words through a private
        // subclass of the tokenizer, and the failure must still name SyntaxParser.
        throw new ProtocolException("状态机溢出：" + typeof(TOwner).Name);
    }

    public void push(State st)
    {
        if (stateStack.TryPeek(out var top))
        {
            onPause(top);
        }

        stateStack.Push(st);
        st.mc = (TOwner)this;
        onEnter(st);
    }

    public void pop()
    {
        var st = stateStack.Pop();
        onLeave(st);
        if (stateStack.TryPeek(out var top))
        {
            onResume(top);
        }
    }

    private State? findTemplate(TInput input)
    {
        // Indexed rather than enumerated: this runs once per word of the text.
        for (var k = 0; k < templates.Count; k++)
        {
            var t = templates[k];
            if (t.fetch(input))
            {
                return t;
            }
        }

        return null;
    }
}
