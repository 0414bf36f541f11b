/*
 * Checks when a change to a Lua script leads to a restart and when it leads to a syntax error
 * report. Save writes a file in a temporary folder, and Change tells the reloader about it and
 * runs one frame, in which the reloader compiles and decides. The outcome is read from restarts,
 * counted by the callback, and from syntaxErrors, filled by the event.
 */
using Lanternfall.Client.Devtools;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Devtools;

/// <summary>The reload's check before a restart: every script that failed must compile again first.</summary>
public sealed class LuaReloaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lf-reloader-").FullName;
    private readonly List<string> syntaxErrors = [];
    private readonly LuaReloader reloader;
    private int restarts;

    public LuaReloaderTests()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = folder });
        // With watching off and a zero time span, a change is handled in the very next RunFrame,
        // so the test depends on neither file system events nor the clock.
        reloader = new LuaReloader(folder, static () => true, () => restarts++, TimeSpan.Zero, watch: false);
        reloader.SyntaxError += r => syntaxErrors.Add(r.Message);
    }

    public void Dispose()
    {
        reloader.Dispose();
        EngineLoop.Shutdown();
        // Comes last because the engine also uses this folder as its user data path.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AScriptThatFailedBlocksRestartsUntilItCompilesAndOtherFilesAreIgnored()
    {
        Save("a.lua", "return {");
        Save("b.lua", "return 1");
        Save("notes.txt", "not a script");
        Save("b.lua~", "backup of an editor");

        Change("a.lua");
        Assert.Equal(0, restarts);
        Assert.EndsWith("a.lua:1: unexpected symbol near '<eof>'", Assert.Single(syntaxErrors), StringComparison.Ordinal);

        // b compiles, but a still does not: no restart, and a is reported again.
        Change("b.lua");
        Assert.Equal(0, restarts);
        Assert.Equal(2, syntaxErrors.Count);

        Change("notes.txt");
        Change("b.lua~");
        // Still two: an ignored file does not even cause the broken a.lua to be checked and
        // reported again.
        Assert.Equal(2, syntaxErrors.Count);

        // Saving alone has no effect here; the reloader learns of the repair through Change.
        Save("a.lua", "return {}");
        Change("a.lua");
        Assert.Equal(1, restarts);

        // A deleted script needs no compiling: the host restarts without it.
        File.Delete(Path.Combine(folder, "a.lua"));
        Change("a.lua");
        Assert.Equal(2, restarts);
        Assert.Equal(2, reloader.Reloads);
    }

    private void Save(string name, string text) => File.WriteAllText(Path.Combine(folder, name), text);

    private void Change(string name)
    {
        reloader.NoteChange(Path.Combine(folder, name));
        reloader.RunFrame();
    }
}
