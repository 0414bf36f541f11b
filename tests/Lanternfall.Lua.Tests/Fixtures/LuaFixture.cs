namespace Lanternfall.Lua.Tests.Fixtures;

/// <summary>A started state with the fixture classes registered, and a log sink that keeps the lines.</summary>
public sealed class LuaFixture : IDisposable, ILuaLogSink
{
    public LuaFixture(bool register = true)
    {
        State = LuaState.Create(new LuaStateOptions { LogSink = this, IsDestroyed = static o => o is Widget { destroyed: true } });
        if (register)
        {
            State.Registrar.LoggingTable();
            // The derived class first: bases are linked at Start whatever the order.
            GadgetBinding.Register(State.Registrar);
            WidgetBinding.Register(State.Registrar);
            GadgetBinding.RegisterPart(State.Registrar);
            State.Registrar.Enum<Direction>("Gadget.Direction");
            State.Start();
        }
    }

    public LuaState State { get; }

    public List<(LuaLogLevel Level, string Text)> Lines { get; } = [];

    public object? Eval(string code) => State.DoString(code) is { Length: > 0 } r ? r[0] : null;

    /// <summary>Runs code expected to fail inside Lua's own pcall and returns the error text.</summary>
    public string LuaError(string code)
    {
        var r = State.DoString("local ok, e = pcall(function() " + code + " end) return ok, e");
        Assert.Equal(false, r[0]);
        return Assert.IsType<string>(r[1]);
    }

    public void Write(LuaLogLevel level, string message) => Lines.Add((level, message));

    public void Dispose()
    {
        State.Dispose();
    }
}
