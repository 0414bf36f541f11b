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

    // One finished state per template, handed out again instead of a new clone: the tokenizer starts a
    // state for every word and every run of blanks, and a fresh object for each was most of its garbage.
    private readonly List<State?> spares = new();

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
        spares.Add(null);
    }

    public void get(TInput input)
    {
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            if (stateStack.Count == 0)
            {
                var k = findTemplate(input);
                if (k < 0)
                {
                    return;
                }

                push(startFrom(k));
            }

            var used = stateStack.Peek().get(input);
            if (stateStack.TryPeek(out var top) && top.finish)
            {
                // Removal by the finish flag deliberately skips onLeave/onResume.
                stateStack.Pop();
                if (top.templateIndex >= 0)
                {
                    spares[top.templateIndex] = top;
                }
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

    private int findTemplate(TInput input)
    {
        // Indexed rather than enumerated: this runs once per word of the text.
        for (var k = 0; k < templates.Count; k++)
        {
            if (templates[k].fetch(input))
            {
                return k;
            }
        }

        return -1;
    }

    /// <summary>A state of template <paramref name="k"/> as its constructor leaves it: the spare one reset, or a clone.</summary>
    private State startFrom(int k)
    {
        var spare = spares[k];
        spares[k] = null;
        if (spare == null || !spare.reset())
        {
            spare = templates[k].clone();
        }

        spare.finish = false;
        spare.templateIndex = k;
        return spare;
    }
}
