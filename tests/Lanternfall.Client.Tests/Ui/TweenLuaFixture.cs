/*
 * Gives tween tests a running engine in a temporary folder and a started Lua state. The
 * constructor starts the engine before the log capture and the scripts, and registers the script
 * API before Start; Dispose undoes this in reverse. Tests call Lua to run code and Frames to
 * advance time.
 */
using Lanternfall.Client.Boot;
using Lanternfall.Client.Tests.Net;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.UI;

/// <summary>A fresh engine and a Lua state with the whole script API, frames at a fixed step of 0.1 s.</summary>
public abstract class TweenLuaFixture : IDisposable
{
    protected const float Step = 0.1f;
    private readonly string dataDir = Directory.CreateTempSubdirectory("lf-tween-lua-").FullName;

    protected TweenLuaFixture()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = dataDir });
        Logs = new LogCapture();
        State = LuaState.Create();
        ScriptApi.Register(State);
        State.Start();
        // Scripts pass record as a callback: each call appends a table of its arguments to calls,
        // which CallCount measures.
        State.DoString("helper = DoTweenHelper.New() calls = {} function record(...) calls[#calls + 1] = {...} end");
    }

    protected LuaState State { get; }

    private protected LogCapture Logs { get; }

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Tick(Step);
        }
    }

    protected static UIRect NewRect(string name = "R", Placement? parent = null) => (UIRect)SceneObject.CreateUI(name, parent).Placement;

    protected object?[] Lua(string code) => State.DoString(code);

    protected int CallCount => Convert.ToInt32(Lua("return #calls")[0], System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        State.Dispose();
        Logs.Dispose();
        EngineLoop.Shutdown();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
