/*
 * Checks how engine objects, components, preferences, screen, scenes and time behave when Lua
 * scripts use them. The constructor starts the engine, registers only the engine bindings, closes
 * the registration and starts the Lua state. A test then passes C# objects in as globals, runs a
 * script, and compares the returned values, with several also reading the C# object to prove that
 * the change arrived. Failures are tested by the text of the Lua exception, so rewording a message
 * breaks these tests.
 */
using System.Numerics;
using Lanternfall.Client.Bindings;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Platform;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Bindings;

/// <summary>The engine types as Lua scripts see them.</summary>
public sealed class EngineBindingsLuaTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("lf-engine-lua-").FullName;
    private readonly LuaState state;

    public EngineBindingsLuaTests()
    {
        // The engine must be running before the Lua state is created, and it is given a temporary
        // folder so that stored preferences do not touch a real user's.
        EngineLoop.Initialize(new EngineOptions { UserDataPath = dataDir });
        state = LuaState.Create(EngineLuaHooks.Options);
        EngineBindings.Register(state.Registrar);
        state.Registrar.Finish();
        state.Start();
    }

    public void Dispose()
    {
        // The reverse of the constructor's order: scripts end before the engine, and the folder is
        // deleted once the engine has shut down.
        state.Dispose();
        EngineLoop.Shutdown();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ScriptsBuildAndMoveUIObjects()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        var label = SceneObject.CreateUI("Label", canvas.Placement);
        label.AttachComponent<Text>();
        label.AttachComponent<UIGroup>();
        state.SetGlobal("canvas", canvas);
        // The label gets anchors that span its parent, so its extent is relative to the parent:
        // -20 and -10 make it that much smaller than the canvas. The picture object is never
        // returned, only looked up by name from C# later.
        var r = state.DoString("""
            local label = canvas.placement:Find('Label').sceneObject
            local rt = label:FindComponent('UIRect')
            rt.anchorLow = Vector2.New(0, 0)
            rt.anchorHigh = Vector2.New(1, 1)
            rt.extent = Vector2.New(-20, -10)
            rt.anchorOffset = Vector2.New(5, 6)
            local text = label:FindComponent('Text')
            text.text = '检测中'
            text.fontSize = 30
            text.color = Color.New(1, 0, 0, 0.5)
            text.alignment = TextAlign.Middle
            label:FindComponent('UIGroup').alpha = 0.25
            local img = SceneObject.New('Pic')
            return rt.extent.x, text.text, text.fontSize, text.color.a, label.placement.parent == canvas.placement,
                label:FindComponent('Image') == nil, rt.anchorOffset.y, text.sceneObject.name
            """);
        // Numbers come back from Lua as doubles, so whole values such as the font size are written
        // as 30.0. A component that the object lacks is plain nil to the script, not an error.
        Assert.Equal([-20.0, "检测中", 30.0, 0.5, true, true, 6.0, "Label"], r);
        var rt = (UIRect)label.Placement;
        Assert.Equal(new Vector2(1f, 1f), rt.AnchorHigh);
        Assert.Equal(TextAlign.Middle, label.FindComponent<Text>()!.Alignment);
        Assert.Equal(0.25f, label.FindComponent<UIGroup>()!.Alpha);
        Assert.NotNull(SceneObject.Find("Pic"));
    }

    [Fact]
    public void RectanglesMoveByTwoNumbersOnTheFastPathAsByTheVectorField()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        ((UIRect)canvas.Placement).Extent = new Vector2(720, 1280);
        var a = SceneObject.CreateUI("A", canvas.Placement);
        var b = SceneObject.CreateUI("B", canvas.Placement);
        // The globals hold the placements themselves, not the scene objects as in the other tests,
        // so that the script can call the rectangle's methods directly.
        state.SetGlobal("a", a.Placement);
        state.SetGlobal("b", b.Placement);
        // Both rectangles get the same anchors and pivot and the same 300 moves, one by two
        // numbers and one by a vector. They must therefore end at the same place, with the last
        // step giving 300 and -2 * 300 = -600.
        var r = state.DoString("""
            for _, rt in ipairs({ a, b }) do
                rt.anchorLow = Vector2.New(0.25, 1)
                rt.anchorHigh = Vector2.New(0.75, 1)
                rt.pivot = Vector2.New(0, 1)
            end
            for i = 1, 300 do
                a:SetAnchorOffset(i, -2 * i)
                b.anchorOffset = Vector2.New(i, -2 * i)
            end
            return debug.getinfo(a.SetAnchorOffset, 'S').source, a.anchorOffset.x, a.anchorOffset.y
            """);
        // The source name proves that the call went through the fast path; equal positions alone
        // would not show which path was taken.
        Assert.Equal(["=lanternfall.fast", 300.0, -600.0], r);
        Assert.Equal(b.Placement.Position, a.Placement.Position);
        Assert.Equal(((UIRect)b.Placement).Rect, ((UIRect)a.Placement).Rect);
        // Lua would normally turn the string '1' into a number in arithmetic, but here it must be
        // refused. It is argument 2 because the colon call passes the rectangle itself as the
        // first.
        var e = Assert.Throws<LuaException>(() => state.DoString("a:SetAnchorOffset('1', 2)"));
        Assert.Contains("bad argument #2 to 'UIRect.SetAnchorOffset' (number expected, got string)", e.Message);
    }

    [Fact]
    public void ScriptsAddComponentsByNameAndUnknownNamesFailClearly()
    {
        var go = SceneObject.CreateUI("Holder");
        state.SetGlobal("go", go);
        // A look-up by the more general type 'Visual' finds the attached image and returns the
        // same object to the script.
        var r = state.DoString("""
            local img = go:AttachComponent('Image')
            img:FitToSprite()
            return img.takesPointer, go:FindComponent('Visual') == img
            """);
        Assert.Equal([true, true], r);
        // An unknown type name is an error, unlike a known type that is merely absent, which gives
        // nil.
        var e = Assert.Throws<LuaException>(() => state.DoString("go:FindComponent('Nope')"));
        Assert.Contains("Unknown component type 'Nope'", e.Message);
    }

    [Theory]
    // A look-up type is found but never attached; a document-only type is unknown to scripts either way.
    [InlineData("go:AttachComponent('Visual')", "Component type 'Visual' cannot be attached by scripts.")]
    [InlineData("go:AttachComponent('InputRouter')", "Component type 'InputRouter' cannot be attached by scripts.")]
    [InlineData("go:AttachComponent('ParticleCloud')", "Unknown component type 'ParticleCloud'.")]
    [InlineData("return go:FindComponent('ParticleDrawer')", "Unknown component type 'ParticleDrawer'.")]
    public void TheRegistrationSaysWhatScriptsMayDoWithAComponentType(string code, string message)
    {
        // The holder has none of the components named in the cases, so the messages come from the
        // type names and not from what is attached.
        state.SetGlobal("go", SceneObject.CreateUI("Holder"));
        Assert.Contains(message, Assert.Throws<LuaException>(() => state.DoString(code)).Message);
    }

    [Fact]
    public void PreferencesScreenSceneAndTimeAreReachable()
    {
        // The scene has to be registered under its name before the script can load it. Its builder
        // makes one object and ignores its argument.
        Scenes.Register("Other", _ => new SceneObject("InOther"));
        // Reading 'missing' with the fallback 7 must not store it, so the check that follows in
        // the same return still gives false.
        var r = state.DoString("""
            Preferences.Set('shouldCopyPersistent', 1)
            Screen.sleepAfter = ScreenSleep.Never
            Time.clockRate = 0.5
            Scenes.Load('Other')
            return Preferences.Get('shouldCopyPersistent', 0), Preferences.Get('missing', 7), Preferences.Has('missing'),
                Screen.width, Screen.sleepAfter, Time.clockRate, Scenes.Current().name
            """);
        // The width is the engine's default of 720, and the setting for never sleeping reads back
        // as -1.
        Assert.Equal([1.0, 7.0, false, 720.0, -1.0, 0.5, "Other"], r);
        Assert.Equal(1, Preferences.Get("shouldCopyPersistent"));

        // The frame pump writes Time.frameDelta into the same table: it must be allowed to.
        state.DoString("Time.frameDelta = 0.016 Time.time = 3");
        // The script's own clock rate of 0.5 must survive the writes to its neighbours. The delta
        // is compared exactly, so it has to stay a double: 0.016 narrowed to a float and back
        // would no longer be equal.
        Assert.Equal([0.016, 3.0, 0.5], state.DoString("return Time.frameDelta, Time.time, Time.clockRate"));
    }

    [Fact]
    public void RectAndWorldCornersComeBackAsValues()
    {
        var go = SceneObject.CreateUI("Box");
        var rt = (UIRect)go.Placement;
        // The pivot is left in the middle, so a width of 40 runs from -20 to 20. The third corner
        // in Lua's count from 1 lies on the right edge, hence its x of 20.
        rt.Extent = new Vector2(40f, 20f);
        state.SetGlobal("rt", rt);
        var r = state.DoString("""
            local corners = rt:WorldCorners()
            return rt.rect.width, rt.rect.minX, #corners, corners[3].x
            """);
        Assert.Equal([40.0, -20.0, 4.0, 20.0], r);
    }
}
