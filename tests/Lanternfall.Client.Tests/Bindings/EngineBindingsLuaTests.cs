/*
 * Runs Lua chunks against the engine bindings and checks both ends: the values a chunk returns and
 * the state it leaves on the engine objects. The constructor starts the engine on a temporary
 * folder, registers the bindings and starts the Lua state; Dispose takes this down again. xUnit
 * creates a new instance for each test, so globals and files don't carry over between tests. A
 * test puts engine objects into Lua with SetGlobal, runs a chunk with DoString and compares the
 * returned array, in which Lua numbers are doubles.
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
        // The order matters: the engine first, then the state, then the bindings and Finish, and
        // Start last, so the globals are in place before a test runs its first chunk.
        EngineLoop.Initialize(new EngineOptions { UserDataPath = dataDir });
        state = LuaState.Create(EngineLuaHooks.Options);
        EngineBindings.Register(state.Registrar);
        state.Registrar.Finish();
        state.Start();
    }

    public void Dispose()
    {
        // The state goes while the engine is still up, because its globals can still refer to
        // engine objects.
        state.Dispose();
        EngineLoop.Shutdown();
        try
        {
            // Only IOException is swallowed, so a folder that is still in use does not turn a
            // passing test into a failing one.
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ScriptsBuildAndMoveUiObjects()
    {
        var canvas = SceneObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        var label = SceneObject.CreateUi("Label", canvas.Transform);
        label.AddComponent<Text>();
        label.AddComponent<CanvasGroup>();
        state.SetGlobal("canvas", canvas);
        var r = state.DoString("""
            local label = canvas.transform:Find('Label').sceneObject
            local rt = label:GetComponent('UIRect')
            rt.anchorMin = Vector2.New(0, 0)
            rt.anchorMax = Vector2.New(1, 1)
            rt.sizeDelta = Vector2.New(-20, -10)
            rt.anchoredPosition = Vector2.New(5, 6)
            local text = label:GetComponent('Text')
            text.text = '检测中'
            text.fontSize = 30
            text.color = Color.New(1, 0, 0, 0.5)
            text.alignment = TextAnchor.MiddleCenter
            label:GetComponent('CanvasGroup').alpha = 0.25
            local img = SceneObject.New('Pic')
            return rt.sizeDelta.x, text.text, text.fontSize, text.color.a, label.transform.parent == canvas.transform,
                label:GetComponent('Image') == nil, rt.anchoredPosition.y, text.sceneObject.name
            """);
        // A whole number such as 30 comes back as 30.0. The fractions used here (0.5, 0.25) have
        // exact float forms, so they survive the trip through float fields and can be compared
        // without a tolerance. The sixth value is true because a component that is not attached
        // reads as nil.
        Assert.Equal([-20.0, "检测中", 30.0, 0.5, true, true, 6.0, "Label"], r);
        var rt = (UIRect)label.Transform;
        Assert.Equal(new Vector2(1f, 1f), rt.AnchorMax);
        Assert.Equal(TextAnchor.MiddleCenter, label.GetComponent<Text>()!.Alignment);
        Assert.Equal(0.25f, label.GetComponent<CanvasGroup>()!.Alpha);
        // Pic was created by the script alone, so finding it by name from C# shows that
        // SceneObject.New makes a real scene object.
        Assert.NotNull(SceneObject.Find("Pic"));
    }

    [Fact]
    public void ScriptsAddComponentsByNameAndUnknownNamesFailClearly()
    {
        var go = SceneObject.CreateUi("Holder");
        state.SetGlobal("go", go);
        // Asking for the base type Graphic must find the Image, and Lua must see the two results
        // as equal although they come from separate calls.
        var r = state.DoString("""
            local img = go:AddComponent('Image')
            img:SetNativeSize()
            return img.raycastTarget, go:GetComponent('Graphic') == img
            """);
        Assert.Equal([true, true], r);
        // A known type that is not attached gives nil, but an unknown name raises an error, so a
        // typing mistake in a script can't pass for a missing component.
        var e = Assert.Throws<LuaException>(() => state.DoString("go:GetComponent('Nope')"));
        Assert.Contains("Unknown component type 'Nope'", e.Message);
    }

    [Fact]
    public void PreferencesScreenSceneAndTimeAreReachable()
    {
        // The script loads this scene and reads its name in the same chunk with no frame in
        // between, so the load has to take effect before Scenes.Load returns.
        Scenes.Register("Other", _ => new SceneObject("InOther"));
        var r = state.DoString("""
            Preferences.SetInt('shouldCopyPersistent', 1)
            Screen.sleepTimeout = SleepTimeout.NeverSleep
            Time.timeScale = 0.5
            Scenes.Load('Other')
            return Preferences.GetInt('shouldCopyPersistent', 0), Preferences.GetInt('missing', 7), Preferences.HasKey('missing'),
                Screen.width, Screen.sleepTimeout, Time.timeScale, Scenes.GetActiveScene().name
            """);
        // The missing key returns the caller's default, 7, and is still reported as absent. 720 is
        // the width the engine has when the options set none, and -1 is what NeverSleep reads back
        // as.
        Assert.Equal([1.0, 7.0, false, 720.0, -1.0, 0.5, "Other"], r);
        Assert.Equal(1, Preferences.GetInt("shouldCopyPersistent"));

        // The frame pump writes Time.deltaTime into the same table: it must be allowed to.
        state.DoString("Time.deltaTime = 0.016 Time.time = 3");
        // 0.016 has no exact float form, so equality shows that Lua keeps the full double. The
        // earlier timeScale of 0.5 must survive the writes to the other two fields.
        Assert.Equal([0.016, 3.0, 0.5], state.DoString("return Time.deltaTime, Time.time, Time.timeScale"));
    }

    [Fact]
    public void RectAndWorldCornersComeBackAsValues()
    {
        var go = SceneObject.CreateUi("Box");
        var rt = (UIRect)go.Transform;
        // With a width of 40 around the centre, xMin is -40 / 2 = -20 and the right edge is at 20.
        // Lua counts from 1, so corners[3] is the third corner, which lies on the right edge.
        rt.SizeDelta = new Vector2(40f, 20f);
        state.SetGlobal("rt", rt);
        var r = state.DoString("""
            local corners = rt:GetWorldCorners()
            return rt.rect.width, rt.rect.xMin, #corners, corners[3].x
            """);
        Assert.Equal([40.0, -20.0, 4.0, 20.0], r);
    }
}
