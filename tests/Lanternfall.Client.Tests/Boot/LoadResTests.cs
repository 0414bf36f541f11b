/*
 * Starts LoadResByAsync as a routine on the boot object and steps frames until the Lua callback
 * has filled the global table got, which the assertions then read. The cases are a callback
 * without an owner, one with an owner table, and a bundle path that does not exist.
 */
using System.IO.Compression;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Boot;

/// <summary>The content-bundle load that hands its request to a Lua callback.</summary>
public sealed class LoadResTests
{
    /// <summary>
    /// The request is always the last argument, so onLoaded selects it by the argument count. The
    /// extra parentheses in type((...)) keep only the first argument, which shows whether an owner
    /// came before the request.
    /// </summary>
    private const string Script = """
        luaMain = {}
        got = {}
        function onLoaded(...)
            local n = select('#', ...)
            got.count = n
            got.first = type((...))
            local request = select(n, ...)
            got.done = request.isDone
            got.hasBundle = request.bundle ~= nil
        end
        owner = { name = "owner" }
        function owner.onLoaded(self, request) got.self = self.name got.done = request.isDone end
        """;

    [Fact]
    public void WithoutAnOwnerTheCallbackGetsTheRequestOnly()
    {
        using var h = new BootHarness(Script);
        h.LoadMain();
        var bundle = MakeBundle(h.DataDir);
        var fn = h.Lua.GetFunction("onLoaded")!;
        CMain.Inst!.StartRoutine(CMain.Inst.LoadResByAsync(bundle, fn, null));
        RunUntil(h, () => h.Lua.GetGlobal("got.count") is not null);
        Assert.Equal(1.0, h.Lua.GetGlobal("got.count"));
        // With one argument, the first is the request itself, an engine object that Lua sees as
        // userdata.
        Assert.Equal("userdata", h.Lua.GetGlobal("got.first"));
        Assert.Equal(true, h.Lua.GetGlobal("got.done"));
        Assert.Equal(true, h.Lua.GetGlobal("got.hasBundle"));
    }

    [Fact]
    public void WithAnOwnerTheCallbackGetsItFirst()
    {
        using var h = new BootHarness(Script);
        h.LoadMain();
        var bundle = MakeBundle(h.DataDir);
        // The function is fetched by its dotted path, which does not bind self; the owner table
        // passed as the third argument supplies it.
        CMain.Inst!.StartRoutine(CMain.Inst.LoadResByAsync(bundle, h.Lua.GetFunction("owner.onLoaded")!, h.Lua.GetTable("owner")));
        RunUntil(h, () => h.Lua.GetGlobal("got.self") is not null);
        Assert.Equal("owner", h.Lua.GetGlobal("got.self"));
        Assert.Equal(true, h.Lua.GetGlobal("got.done"));
    }

    [Fact]
    public void AFailedLoadStillCallsBack()
    {
        using var h = new BootHarness(Script);
        h.LoadMain();
        CMain.Inst!.StartRoutine(CMain.Inst.LoadResByAsync(Path.Combine(h.DataDir, "missing.bundle"), h.Lua.GetFunction("onLoaded")!, null));
        RunUntil(h, () => h.Lua.GetGlobal("got.count") is not null);
        // The callback runs even when the file is missing, so a script has to test request.bundle
        // for nil.
        Assert.Equal(false, h.Lua.GetGlobal("got.hasBundle"));
    }

    /// <summary>
    /// Gives up after 500 frames. The 2 ms sleep gives the load real time to finish, and the last
    /// check turns a timeout into a failure.
    /// </summary>
    private static void RunUntil(BootHarness h, Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
        {
            h.Frames(1);
            Thread.Sleep(2);
        }

        Assert.True(done());
    }

    /// <summary>
    /// Both the entry writer and the archive are disposed before the caller gets the path, so the
    /// file is complete when the load opens it.
    /// </summary>
    private static string MakeBundle(string dir)
    {
        var path = Path.Combine(dir, "ui.bundle");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using (var w = new StreamWriter(zip.CreateEntry("hello.txt").Open()))
        {
            w.Write("hello");
        }

        return path;
    }
}
