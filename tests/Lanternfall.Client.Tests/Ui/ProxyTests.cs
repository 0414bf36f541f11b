/*
 * Exercises one Proxy from both C# and Lua: registering names, invoking them, replacing callbacks
 * and releasing them. The constructor publishes the proxy as a Lua global, so scripts and C# calls
 * work on the same entries. Script callbacks report through record, and TakeCalls returns what was
 * recorded and empties it, so each assertion sees only the calls since the last one.
 */
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.UI;

/// <summary>Named callbacks: Lua functions with their table, native actions, and names without a callback.</summary>
public sealed class ProxyTests : PanelFixture
{
    private readonly Proxy proxy;

    public ProxyTests()
    {
        proxy = SceneObject.CreateUI("proxy", Canvas.Placement).AttachComponent<Proxy>();
        Lua.SetGlobal("proxy", proxy);
    }

    [Fact]
    public void AScriptCallbackGetsItsTableTheDataAndEachArgument()
    {
        // The items of the argument table follow the data as separate arguments, so { 3, 'red' }
        // arrives as a and b, while nil adds none and the count is 0. The second setProxy replaces
        // the first under the same name.
        var r = Lua.DoString("""
            local owner = { name = 'owner' }
            proxy:setProxy(owner, 'onPick', function(self, data, a, b) record(self.name .. ' ' .. data .. ' ' .. a .. ' ' .. b) end)
            proxy:invokeProxy('onPick', 'gem', { 3, 'red' })
            proxy:setProxy(nil, 'onPick', function(self, data, ...) record(tostring(self) .. ' ' .. data .. ' ' .. select('#', ...)) end)
            proxy:invokeProxy('onPick', 'coin', nil)
            """);

        Assert.Empty(r);
        Assert.Equal(["owner gem 3 red", "nil coin 0"], TakeCalls());
    }

    [Fact]
    public void ANameWithoutCallbackIsSkippedAndANameNeverRegisteredFails()
    {
        // initProxy registers the names with no callback, which makes invoking them a quiet no-op
        // instead of an error.
        proxy.initProxy("onOpen", "onClose");
        proxy.invokeProxy("onOpen", null, null);

        var error = Assert.Throws<KeyNotFoundException>(() => proxy.invokeProxy("onNever", null, null));
        Assert.Contains("onNever", error.Message);
        // The same failure seen from a script: pcall turns the exception into false and a message
        // that still holds the name.
        var r = Lua.DoString("return pcall(function() proxy:invokeProxy('onNever', nil, nil) end)");
        Assert.Equal(false, r[0]);
        Assert.Contains("onNever", (string)r[1]!);
    }

    [Fact]
    public void InitProxyKeepsCallbacksAlreadyThereAndAnActionReplacesAFunction()
    {
        Lua.DoString("proxy:setProxy({}, 'onTap', function() record('lua') end) proxy:initProxy('onTap', 'onOther')");
        proxy.invokeProxy("onTap", null, null);
        Assert.Equal(["lua"], TakeCalls());
        // Taken before the replacement, so that the old function can be checked for release
        // afterwards.
        var function = proxy.proxys["onTap"]!.function!;

        var actions = 0;
        proxy.setProxy("onTap", () => actions++);
        proxy.invokeProxy("onTap", null, null);

        Assert.Equal(1, actions);
        Assert.Empty(TakeCalls());
        Assert.False(function.IsAlive);

        // From a script, the short form makes the function an action: it is called with nothing.
        Lua.DoString("proxy:setProxy('onTap', function(...) record('action ' .. select('#', ...)) end) proxy:invokeProxy('onTap', 'x', { 1 })");
        Assert.Equal(["action 0"], TakeCalls());
    }

    [Theory]
    [InlineData("proxy:setProxy('onTap')")]
    [InlineData("proxy:setProxy(1, 'onTap', function() end)")]
    [InlineData("proxy:setProxy({}, 2, function() end)")]
    [InlineData("proxy:setProxy('onTap', 'not a function')")]
    [InlineData("proxy:setProxy({}, 'onTap', function() end, 4)")]
    public void SetProxyWithOtherArgumentsFails(string call)
    {
        // Each call has a wrong count or type of arguments. pcall returns false and the message,
        // in which other text may stand first.
        var r = Lua.DoString($"return pcall(function() {call} end)");

        Assert.Equal(false, r[0]);
        Assert.EndsWith("invalid arguments to method: Proxy.setProxy", (string)r[1]!);
    }

    [Fact]
    public void AnErrorInTheCallbackReachesTheCallerAndDestroyingTheProxyReleasesItsReferences()
    {
        Lua.DoString("proxy:setProxy({}, 'onTap', function() error('boom') end)");
        // Keeps the entry reachable after the proxy is gone, so its cleared references can be
        // read.
        var entry = proxy.proxys["onTap"]!;

        var error = Assert.Throws<LuaException>(() => proxy.invokeProxy("onTap", null, null));
        Assert.Contains("boom", error.Message);

        EngineObject.Destroy(proxy.SceneObject);
        // Destruction is completed by a frame, so the references are checked only after one has
        // run.
        Frames(1);
        Assert.Null(entry.function);
        Assert.Null(entry.table);
    }
}
