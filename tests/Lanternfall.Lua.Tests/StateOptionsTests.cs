using Lanternfall.Lua.Tests.Fixtures;

namespace Lanternfall.Lua.Tests;

/// <summary>What each state takes from its host when it is created, and the class tables it builds protected.</summary>
public sealed class StateOptionsTests
{
    private sealed class Sink : ILuaLogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LuaLogLevel level, string message) => Lines.Add(message);
    }

    [Fact]
    public void StatesOnTwoThreadsKeepTheirOwnHooks()
    {
        // Each state sees only its own test for destroyed objects and writes only to its own sink.
        static (List<string> Lines, object?[] Dead) Run(int n)
        {
            var sink = new Sink();
            using var state = LuaState.Create(new LuaStateOptions { LogSink = sink, IsDestroyed = o => o is Widget w && w.size == n });
            state.Registrar.LoggingTable();
            WidgetBinding.Register(state.Registrar);
            state.Start();
            var results = new List<object?>();
            for (var k = 0; k < 200; k++)
            {
                results.Add(state.DoString($"local w = Widget.New() w:Scale({n}, false) print('state {n}', k) return IsNull(w)")[0]);
            }

            return (sink.Lines, results.ToArray());
        }

        var results = new (List<string> Lines, object?[] Dead)[2];
        var threads = new[] { new Thread(() => results[0] = Run(2)), new Thread(() => results[1] = Run(3)) };
        Array.ForEach(threads, t => t.Start());
        Array.ForEach(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        foreach (var n in new[] { 2, 3 })
        {
            var (lines, dead) = results[n - 2];
            Assert.Equal(200, lines.Count);
            Assert.All(lines, l => Assert.StartsWith($"state {n}\t", l));
            Assert.All(dead, d => Assert.Equal(true, d));
        }
    }

    [Fact]
    public void EqualityComesFromTheHostsHookOrFromTheBaseClass()
    {
        // Destroyed widgets are equal by Widget.Equals; Gadget lists no equality and inherits Widget's.
        using (var f = new LuaFixture())
        {
            var gadgets = f.State.DoString("a, b = Widget.Make(), Widget.Make() return a, b");
            ((Widget)gadgets[0]!).destroyed = ((Widget)gadgets[1]!).destroyed = true;
            Assert.Equal(true, f.Eval("return a == b"));
        }

        // Without Widget registered, Gadget gets __eq only from the host's hook.
        foreach (var hooked in new[] { false, true })
        {
            using var state = LuaState.Create(new LuaStateOptions { HasEquality = hooked ? t => typeof(Widget).IsAssignableFrom(t) : null });
            GadgetBinding.Register(state.Registrar);
            state.Start();
            state.SetGlobal("a", new Gadget { destroyed = true });
            state.SetGlobal("b", new Gadget { destroyed = true });
            Assert.Equal(hooked, state.DoString("return a == b")[0]);
        }
    }

    [Fact]
    public void AnyNameBecomesALuaNameAndAFailingDefinitionIsAnError()
    {
        using var state = LuaState.Create();
        state.Registrar.Class<Gadget.Part>("Odd")
            .Field("quote\"back\\slash\nline 灯", static (Gadget.Part p) => p.id)
            .Constant("]] ..", 7)
            .End();
        state.Start();
        Assert.Equal(7.0, state.DoString("return Odd[']] ..']")[0]);
        state.SetGlobal("p", new Gadget.Part { id = 4 });
        Assert.Equal(4.0, state.DoString("return p['quote\"back\\\\slash\\nline 灯']")[0]);

        // A dotted name through a function: the core script's error comes back as an exception, the state lives on.
        var e = Assert.Throws<InvalidOperationException>(() => state.Registrar.Class<Gadget>("print.Gadget").End());
        Assert.StartsWith("Registering the Lua class print.Gadget failed: ", e.Message);
        Assert.Equal(0, state.StackTop);
        Assert.Equal(2.0, state.DoString("return 1 + 1")[0]);
    }
}
