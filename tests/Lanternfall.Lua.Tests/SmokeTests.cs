/*
 * Checks the basics in one pass: arithmetic, a bound method whose omitted argument defaults to 10,
 * and a balanced stack.
 */
using Lanternfall.Lua.Tests.Fixtures;

namespace Lanternfall.Lua.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void Runs()
    {
        using var f = new LuaFixture();
        Assert.Equal(3.0, f.Eval("return 1 + 2"));
        Assert.Equal(15.0, f.Eval("local w = Widget.New() return w:Add(5)"));
        Assert.Equal(0, f.State.StackTop);
    }
}
