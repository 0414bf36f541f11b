/*
 * Pins down the rules of the generic state machine by feeding it single characters. LogMachine
 * registers the given states as templates; when its stack is empty, get clones the first template
 * whose fetch accepts the character and hands the character to that clone. The clone's own get
 * returns whether it used the character, and it ends by setting finish or changes the stack
 * through mc.push and mc.pop. The tests then read the order of events from Log and the remaining
 * states from stateStack.
 */
using Protocol;

namespace Lanternfall.Protocol.Tests;

public class StateMachineTests
{
    /// <summary>A machine over characters that logs its hooks; its states are steered by the character fed.</summary>
    private sealed class LogMachine : StateMachine<char, LogMachine>
    {
        public readonly List<string> Log = new();

        public LogMachine(params State[] states)
        {
            foreach (var s in states)
            {
                // Registration order matters: templates are tried in this order and the first that
                // accepts wins.
                registerTemplate(s);
            }
        }

        public override void onEnter(State s) => Log.Add("enter " + s.GetType().Name);

        public override void onLeave(State s) => Log.Add("leave " + s.GetType().Name);

        public override void onPause(State s) => Log.Add("pause " + s.GetType().Name);

        public override void onResume(State s) => Log.Add("resume " + s.GetType().Name);
    }

    /// <summary>Starts on 'a'; uses 'a's, finishes without using anything else.</summary>
    private sealed class RunOfA : StateMachine<char, LogMachine>.State
    {
        public int Count;

        public override bool fetch(char input) => input == 'a';

        public override bool get(char input)
        {
            mc.Log.Add("A got " + input);
            if (input == 'a')
            {
                Count++;
                return true;
            }

            finish = true;
            return false;
        }

        /// <summary>
        /// Supplies the fresh object that clone returns, so a clone starts from constructor values;
        /// a state class that returned another type here would be replaced by that type when
        /// cloned.
        /// </summary>
        protected override StateMachine<char, LogMachine>.State createDefault() => new RunOfA();
    }

    /// <summary>Starts on any character and uses it.</summary>
    private sealed class AnyOne : StateMachine<char, LogMachine>.State
    {
        public override bool fetch(char input) => true;

        public override bool get(char input)
        {
            mc.Log.Add("any got " + input);
            finish = true;
            return true;
        }

        protected override StateMachine<char, LogMachine>.State createDefault() => new AnyOne();
    }

    /// <summary>Starts on 'p'. On 'p' it finishes and pushes a child; on 'x' it pops itself; on 'q' it finishes.</summary>
    private sealed class Parent : StateMachine<char, LogMachine>.State
    {
        public override bool fetch(char input) => input == 'p';

        public override bool get(char input)
        {
            switch (input)
            {
                case 'p':
                    // Setting finish does not remove the parent here, because after the push the
                    // child is on top of the stack. Returning true means that p is used up, so the
                    // child first sees the next character.
                    finish = true;
                    mc.push(new AnyOne());
                    return true;
                case 'x':
                    mc.pop();
                    return true;
                default:
                    finish = true;
                    return true;
            }
        }

        protected override StateMachine<char, LogMachine>.State createDefault() => new Parent();
    }

    /// <summary>Starts on '!' and never uses nor finishes on anything.</summary>
    private sealed class Stubborn : StateMachine<char, LogMachine>.State
    {
        public int Calls;

        public override bool fetch(char input) => input == '!';

        public override bool get(char input)
        {
            Calls++;
            return false;
        }

        protected override StateMachine<char, LogMachine>.State createDefault() => new Stubborn();
    }

    /// <summary>
    /// With an empty stack and no willing template the character is simply skipped: no state is
    /// entered and nothing is thrown.
    /// </summary>
    [Fact]
    public void UnitNoTemplateAcceptsIsDroppedAndLeavesStackEmpty()
    {
        var m = new LogMachine(new RunOfA());
        m.get('z');
        Assert.Empty(m.stateStack);
        Assert.Empty(m.Log);
    }

    /// <summary>
    /// On b, RunOfA finishes and returns false, so the same call offers b to the templates again
    /// and AnyOne takes it. No leave entry appears, since removal through finish calls no hook.
    /// </summary>
    [Fact]
    public void StateFinishingOnUnusedUnitHandsItToNextTemplateInSameCall()
    {
        var m = new LogMachine(new RunOfA(), new AnyOne());
        m.get('a');
        m.get('a');
        m.get('b');
        Assert.Equal(
            ["enter RunOfA", "A got a", "A got a", "A got b", "enter AnyOne", "any got b"],
            m.Log);
        Assert.Empty(m.stateStack);
    }

    [Fact]
    public void FirstRegisteredTemplateWins()
    {
        var m = new LogMachine(new AnyOne(), new RunOfA());
        m.get('a');
        Assert.Equal(["enter AnyOne", "any got a"], m.Log);
    }

    [Fact]
    public void FinishedStateThatPushedIsNotRemoved()
    {
        var m = new LogMachine(new Parent());
        m.get('p');
        Assert.Equal(["enter Parent", "pause Parent", "enter AnyOne"], m.Log);
        Assert.Equal(2, m.stateStack.Count);
        Assert.IsType<AnyOne>(m.stateStack.Peek());

        // The child finishes on the next unit and is removed; the finished parent below it stays until it is on
        // top at the end of a pass, which is never checked again: it receives the next unit.
        m.get('c');
        Assert.Single(m.stateStack);
        Assert.IsType<Parent>(m.stateStack.Peek());
    }

    [Fact]
    public void PopCallsHooksButRemovalByFinishDoesNot()
    {
        // Leaves a lone Parent on the stack: p enters it and pushes AnyOne, and c finishes AnyOne.
        var m = new LogMachine(new Parent());
        m.get('p');
        m.get('c'); // AnyOne finishes: removed without hooks
        m.Log.Clear();
        m.get('x'); // Parent pops itself
        Assert.Equal(["leave Parent"], m.Log);
        Assert.Empty(m.stateStack);

        var n = new LogMachine(new Parent());
        n.get('p');
        n.Log.Clear();
        // The stack is now Parent, AnyOne, Parent. On x the top one pops itself, which calls
        // onLeave for it and then onResume for the AnyOne uncovered below. In the first half
        // nothing lay below, so no resume was logged.
        n.push(new Parent());
        n.get('x');
        Assert.Equal(["pause AnyOne", "enter Parent", "leave Parent", "resume AnyOne"], n.Log);
    }

    /// <summary>
    /// A state that neither uses the character nor finishes would be offered it forever, so the
    /// machine gives up after 1000 passes. The state is still on the stack after the exception,
    /// which is how the test can read its call count.
    /// </summary>
    [Fact]
    public void StateThatNeverUsesAUnitOverflowsAfterExactly1000Passes()
    {
        var m = new LogMachine(new Stubborn());
        var e = Assert.Throws<ProtocolException>(() => m.get('!'));
        Assert.Equal("状态机溢出：LogMachine", e.Message);
        var st = Assert.IsType<Stubborn>(Assert.Single(m.stateStack));
        Assert.Equal(1000, st.Calls);
    }

    /// <summary>
    /// Neither Count nor finish is carried over from the template; the clone shares just the
    /// machine, which the template was given when it was registered.
    /// </summary>
    [Fact]
    public void CloneGivesConstructorValuesAndTheSameMachine()
    {
        var template = new RunOfA { Count = 7, finish = true };
        var m = new LogMachine(template);
        var copy = Assert.IsType<RunOfA>(template.clone());
        Assert.NotSame(template, copy);
        Assert.Equal(0, copy.Count);
        Assert.False(copy.finish);
        Assert.Same(m, copy.mc);
    }

    /// <summary>
    /// Templates serve for fetch and as a source of clones. Both a's went to the one clone on the
    /// stack, so its Count is 2 while the template's stays 0.
    /// </summary>
    [Fact]
    public void TemplatesAreNeverFed()
    {
        var template = new RunOfA();
        var m = new LogMachine(template);
        m.get('a');
        m.get('a');
        Assert.Equal(0, template.Count);
        Assert.Equal(2, Assert.IsType<RunOfA>(m.stateStack.Peek()).Count);
    }
}
