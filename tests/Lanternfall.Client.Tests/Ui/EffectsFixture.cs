using System.Numerics;
using Lanternfall.Client.Boot;
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.UI;

/// <summary>
/// A fresh engine with an event system and a canvas at scale 1 over the 720 x 1280 screen, and a Lua state
/// with every class scripts see. Objects are placed by their centre, in pixels from the screen's bottom-left.
/// </summary>
public abstract class EffectsFixture : IDisposable
{
    protected const float Step = 1f / 60f;

    private readonly string dataDir = Directory.CreateTempSubdirectory("lf-effects-").FullName;

    protected EffectsFixture()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = dataDir });
        InputQueue.Clear();
        Events = InputRouter.EnsureCurrent();
        Events.DragStartDistance = 5;
        Canvas = SceneObject.CreateUI("Canvas").AttachComponent<Canvas>();
        Lua = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(Lua);
        LuaDelegates.Init();
        Lua.Start();
        EffectComponents.Register();
    }

    protected LuaState Lua { get; }

    protected InputRouter Events { get; }

    protected Canvas Canvas { get; }

    protected static void Frames(int count, float step = Step) => InjectedPointer.Frames(count, step);

    /// <summary>A UI object of size w x h centred on screen point (x, y), anchored at the parent's centre.</summary>
    protected SceneObject Place(string name, float x, float y, float w, float h, Placement? parent = null)
    {
        var go = SceneObject.CreateUI(name, parent ?? Canvas.Placement);
        var rt = (UIRect)go.Placement;
        rt.AnchorLow = rt.AnchorHigh = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.Extent = new Vector2(w, h);
        var origin = parent is null ? new Vector2(Screen.Width / 2f, Screen.Height / 2f) : Centre(parent);
        rt.AnchorOffset = new Vector2(x, y) - origin;
        return go;
    }

    protected static void Down(Vector2 p) => InjectedPointer.Down(p);

    protected static void Move(Vector2 p) => InjectedPointer.Move(p);

    protected static void Up(Vector2 p) => InjectedPointer.Up(p);

    protected static void Tap(Vector2 p)
    {
        Down(p);
        Frames(1);
        Up(p);
        Frames(1);
    }

    /// <summary>A press, <paramref name="steps"/> moves one frame apart, and a release, at screen points.</summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps = 4) => InjectedPointer.Drag(from, to, steps);

    public void Dispose()
    {
        Lua.Dispose();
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

    private static Vector2 Centre(Placement t)
    {
        var c = Vector2.Zero;
        for (var r = t; r is UIRect rt && r.Parent is not null; r = r.Parent)
        {
            c += rt.AnchorOffset;
        }

        return c + new Vector2(Screen.Width / 2f, Screen.Height / 2f);
    }
}
