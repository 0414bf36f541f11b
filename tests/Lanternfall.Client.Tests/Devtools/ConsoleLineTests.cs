/*
 * Runs the console line headless against a real Lua state and checks where its field is placed and
 * what it writes to the log. The constructor starts the engine, places the panel and only then
 * hooks the line into the layout phase, so the test must run a frame before the field exists.
 * Engine state is static, which is why Dispose shuts it down after each test.
 */
using Lanternfall.Client.Devtools;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Devtools;

/// <summary>The console's line in the testers' log panel: found where the panel is, answering into the log the panel lists.</summary>
public sealed class ConsoleLineTests : IDisposable
{
    private readonly LuaState lua = LuaState.Create();
    private readonly HeadlessRunner runner = new(paced: false);
    private readonly ConsoleLine line;
    private readonly DebugPannel panel;

    public ConsoleLineTests()
    {
        EngineLoop.Initialize(new EngineOptions { ScreenWidth = 720, ScreenHeight = 1280, UserDataPath = Path.GetTempPath() });
        panel = DebugPannelDocument.PlaceOnOwnCanvas();
        line = new ConsoleLine(() => lua, static command => "command " + command);
        EngineLoop.AddHook(FramePhase.Layout, line);
    }

    public void Dispose()
    {
        // The line goes first, while the engine and the Lua state it was built on are still alive.
        line.Dispose();
        EngineLoop.Shutdown();
        lua.Dispose();
    }

    [Fact]
    public void TheLineSitsInThePanelsListAndItsAnswersGoToTheLog()
    {
        runner.RunFrame(1f / 60f);
        Assert.NotNull(line.Field);
        Assert.Same(panel.obj!.Placement, line.Field!.Placement.Parent);

        using var log = new LogCapture();
        // The lines share one Lua state. The unfinished "for" is held back and its second line
        // echoed with "... ", then both run as one chunk: 40 + 1 + 2 gives the 43 expected below.
        line.Submit("gems = 40");
        line.Submit("for i = 1, 2 do");
        line.Submit("gems = gems + i end");
        line.Submit("return gems");
        line.Submit("nosuch()");
        line.Submit(":tree");
        Assert.Equal(
            ["> gems = 40", "> for i = 1, 2 do", "... gems = gems + i end", "> return gems", "43", "> nosuch()",
             "error: console:1: attempt to call global 'nosuch' (a nil value)", "> :tree", "command :tree"],
            log.Lines.Select(l => l.Message));

        // Found once: more frames add no second line.
        for (var i = 0; i < 40; i++)
        {
            runner.RunFrame(1f / 60f);
        }

        var list = panel.obj.Placement;
        Assert.Single(Enumerable.Range(0, list.ChildTotal), i => list.ChildAt(i).SceneObject.Name == ConsoleLine.ObjectName);
    }
}
