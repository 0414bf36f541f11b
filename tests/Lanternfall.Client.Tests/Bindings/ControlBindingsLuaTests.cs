/*
 * Drives UI controls both from Lua and from injected input, and checks that the two sides see the
 * same state. The constructor starts the engine, puts a canvas in it, and registers the engine,
 * control and clipboard bindings before the Lua state starts. Tests hand C# objects to scripts as
 * globals, run a script, and compare its returned values with the expected ones or with the C#
 * object. Queued input reaches the controls only when the engine ticks, so a test must enqueue
 * first and tick afterwards. The engine, input queue and clipboard are static, which is why they
 * are set up and torn down around each test.
 */
using System.Numerics;
using Lanternfall.Client.Bindings;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Platform;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Bindings;

/// <summary>The controls, pointer events, input and clipboard as Lua scripts see them, under real injected input.</summary>
public sealed class ControlBindingsLuaTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("lf-controls-lua-").FullName;
    private readonly LuaState state;
    private readonly Canvas canvas;

    public ControlBindingsLuaTests()
    {
        EngineLoop.Initialize(new EngineOptions { UserDataPath = dataDir });
        // The queue is static, so events left by an earlier test would otherwise be delivered in
        // this one's first tick.
        InputQueue.Clear();
        // An in-memory clipboard keeps the tests off the desktop's own, which may be missing or
        // hold other text.
        Clipboard.SetBackend(new MemoryClipboard());
        InputRouter.EnsureCurrent();
        canvas = SceneObject.CreateUI("Canvas").AttachComponent<Canvas>();
        state = LuaState.Create(EngineLuaHooks.Options);
        EngineBindings.Register(state.Registrar);
        ControlBindings.Register(state.Registrar);
        ClipboardBinding.Register(state.Registrar);
        // Registration is closed only after all three binding sets are in, and the state is
        // started after that. A further binding set belongs above this line.
        state.Registrar.Finish();
        state.Start();
    }

    public void Dispose()
    {
        // The Lua state goes first, while the engine whose objects it refers to is still running.
        state.Dispose();
        EngineLoop.Shutdown();
        Clipboard.SetBackend(null);
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ScriptListensToAButtonAndRemovesAllItsListeners()
    {
        var button = ControlKit.CreateButton(canvas.Placement, "Enter");
        state.SetGlobal("btn", button);
        state.DoString("""
            clicks = 0
            btn.onClick:Listen(function() clicks = clicks + 1 end)
            btn.onClick:Listen(function() clicks = clicks + 10 end)
            """);
        // One frame passes before the tap, so that the new button has been through the engine's
        // loop when the pointer arrives.
        EngineLoop.Tick(1f / 60f);

        Tap(360, 640);
        // The two listeners add 1 and 10, so 11 shows that both ran, and ran once each.
        Assert.Equal(11.0, state.DoString("return clicks")[0]);

        state.DoString("btn.onClick:ClearListeners() btn.usable = false");
        Tap(360, 640);
        // The count stays at 11 after the second tap, and the listener total of 0 shows that the
        // clearing itself took effect, apart from the button being unusable.
        Assert.Equal([11.0, false, 0.0], state.DoString("return clicks, btn.usable, btn.onClick.listenerTotal"));
        Assert.Same(button, state.DoString("return btn.sceneObject:FindComponent('Button')")[0]);
    }

    [Fact]
    public void ScriptReadsAndSetsSliderToggleAndFieldValues()
    {
        var slider = ControlKit.CreateSlider(canvas.Placement);
        var toggle = ControlKit.CreateToggle(canvas.Placement);
        var field = ControlKit.CreateTextEntry(canvas.Placement);
        state.SetGlobal("slider", slider);
        state.SetGlobal("toggle", toggle);
        state.SetGlobal("field", field);
        // The upper limit is raised before the values are set, since it bounds them: 15 is kept as
        // it is, while 500 is cut to 120.
        var r = state.DoString("""
            local seen = {}
            slider.onChange:Listen(function(v) seen[#seen + 1] = 'slider ' .. v end)
            toggle.onChange:Listen(function(on) seen[#seen + 1] = 'toggle ' .. tostring(on) end)
            field.onChange:Listen(function(t) seen[#seen + 1] = 'field ' .. t end)
            slider.maxValue = 120
            slider.value = 15
            slider.value = 500
            toggle.ticked = true
            field.text = '名字'
            return table.concat(seen, ','), slider.value, slider.fraction, toggle.ticked, field.text
            """);
        // The slider's listener receives the limited value, 120 and not 500, and the fraction is
        // then 120 / 120 = 1. Raising the limit reported no change, as the list starts with 15.
        Assert.Equal(["slider 15,slider 120,toggle true,field 名字", 120.0, 1.0, true, "名字"], r);
    }

    [Fact]
    public void ScriptDrivesAScrollViewWithItsOwnPointerEvent()
    {
        var scroll = ControlKit.CreateScrollView(canvas.Placement);
        // Without inertia the content stops where the drag leaves it, so the offset can be
        // compared exactly.
        scroll.Inertia = false;
        state.SetGlobal("scroll", scroll);
        EngineLoop.Tick(1f / 60f);

        var r = state.DoString("""
            local e = PointerEvent.New()
            e.pressAt = Vector2.New(360, 500)
            e.position = Vector2.New(360, 500)
            scroll:OnBeginDrag(e)
            e.position = Vector2.New(360, 650)
            scroll:OnDrag(e)
            scroll:OnEndDrag(e)
            scroll:Halt()
            return scroll.content.anchorOffset.y, e.button == PointerButton.Left, scroll.vertical
            """);

        // The pointer went from 500 to 650, which moves the content by 150. The script never set a
        // button on its event, so the second value shows that a new event stands for the left one.
        Assert.Equal([150.0, true, true], r);
    }

    [Fact]
    public void ScriptSeesKeysOfTheFrameAndUsesTheClipboard()
    {
        // The key is queued before the tick because the script asks about the frame that this tick
        // begins.
        InputQueue.Enqueue(RawInput.KeyDown(Key.Escape));
        EngineLoop.Tick(1f / 60f);

        var r = state.DoString("""
            Clipboard.SetText('邀请码 42')
            return Input.KeyWentDown(Key.Escape), Input.IsKeyHeld(Key.A), Clipboard.GetText(), tostring(Clipboard.New()) ~= nil
            """);

        Assert.Equal([true, false, "邀请码 42", true], r);
        Assert.Equal("邀请码 42", Clipboard.GetText());
    }

    [Fact]
    public void ScriptReadsThePolygonColliderPoints()
    {
        var go = SceneObject.CreateUI("shape", canvas.Placement);
        go.AttachComponent<HitPolygon>();
        state.SetGlobal("go", go);

        var r = state.DoString("""
            local c = go:FindComponent('HitPolygon')
            c.points = { Vector2.New(0, 0), Vector2.New(10, 0), Vector2.New(0, 10) }
            local p = c.points
            return #p, p[2].x, c.outlineTotal
            """);

        Assert.Equal([3.0, 10.0, 1.0], r);
        // Lua counts from 1 and C# from 0, so the script's p[2] is Points[1] here.
        Assert.Equal(new Vector2(10, 0), go.FindComponent<HitPolygon>()!.Points[1]);
    }

    private static void Tap(float x, float y)
    {
        // Press and release are queued together and handled by a single tick, which is enough for
        // a click because the pointer does not move in between.
        InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, new Vector2(x, y)));
        InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, new Vector2(x, y)));
        EngineLoop.Tick(1f / 60f);
    }
}
