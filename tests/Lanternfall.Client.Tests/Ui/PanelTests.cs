/*
 * Checks how a CUIBase component ties a panel to a Lua table. The constructor boots the Lua host
 * with a small main script and builds a panel that stays inactive, so each test can set luaTab and
 * bind handlers before activating it. Scripts append to a record that boot.Calls reads without
 * clearing, so later assertions repeat the earlier entries. Taps go through the input queue and
 * need a frame, while value changes are set directly and reach their handlers at once.
 */
using System.Numerics;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Tests.Boot;
using Lanternfall.Client.Ui;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Ui;

/// <summary>A panel joined to its Lua table through the booted Lua host: its start, bound controls, click sound and cleanup.</summary>
public sealed class PanelTests : IDisposable
{
    /// <summary>
    /// Stands in for the game's main script. The click sound is requested from the audio manager
    /// returned here, so recording its arguments makes the sound visible in the same ordered list
    /// as the handlers.
    /// </summary>
    private const string LuaMain = """
        calls = {}
        function record(s) calls[#calls + 1] = s end
        luaMain = {}
        function luaMain:start() end
        function luaMain.getAudioManager()
            return { playSound = function(self, name, force) record('sound ' .. name .. ' ' .. tostring(force)) end }
        end
        """;

    private readonly BootHarness boot = new(LuaMain);
    private readonly Canvas canvas;
    private readonly SceneObject panel;
    private readonly SceneObject button;
    private readonly Toggle toggle;

    public PanelTests()
    {
        boot.LoadMain();
        boot.Frames(2);
        // The last clicked object is static and would otherwise carry over from an earlier test.
        CUIBase.lastClickObject = null;
        EventSystem.EnsureCurrent();
        canvas = SceneObject.CreateUi("Canvas").AddComponent<Canvas>();
        panel = SceneObject.CreateUi("Panel", canvas.Transform);
        // Deactivated before the component is added, so the panel can't start without its table.
        panel.SetActive(false);
        panel.AddComponent<CUIBase>();
        button = DefaultControls.CreateButton(panel.Transform, "OK").SceneObject;
        // Handlers record the object's name, so the expected strings depend on it.
        button.Name = "OK";
        ((UIRect)button.Transform).AnchoredPosition = new Vector2(0, -300);

        // A control outside the panel: the panel's listener must not outlive the panel on it.
        toggle = DefaultControls.CreateToggle(canvas.Transform);
        ((UIRect)toggle.Transform).AnchoredPosition = new Vector2(0, 400);
        // The scene objects become Lua globals, which the test scripts use to bind and to change
        // values.
        boot.Lua.SetGlobal("panel", panel);
        boot.Lua.SetGlobal("button", button);
        boot.Lua.SetGlobal("toggle", toggle.SceneObject);
        boot.Lua.SetGlobal("slider", DefaultControls.CreateSlider(panel.Transform).SceneObject);
        boot.Lua.SetGlobal("field", DefaultControls.CreateInputField(panel.Transform).SceneObject);
    }

    public void Dispose() => boot.Dispose();

    /// <summary>
    /// Activating the panel records nothing by itself; the table's start, with the open arguments,
    /// and then afterStart run in the next frame. The handler reads lastClickObject, which shows
    /// that it is set before the handler is called.
    /// </summary>
    [Fact]
    public void TheTableStartsBeforeTheFirstFrameAndABoundClickPlaysTheSoundThenCallsTheHandler()
    {
        boot.Lua.DoString("""
            local view = { name = 'shop' }
            function view:start(a, b) record('start ' .. self.name .. ' ' .. a .. ' ' .. b) end
            function view:afterStart() record('afterStart') end
            function view:onOk(go) record('click ' .. self.name .. ' ' .. go.name .. ' last ' .. CUIBase.lastClickObject.name) end
            local ui = panel:GetComponent('CUIBase')
            ui.luaTab = view
            ui:SetOpenCallArgs('gold', 42)
            ui:AddClick(button, view.onOk, view)
            ui:AddClick(button, function() record('second binding') end)
            panel:SetActive(true)
            """);
        Assert.Empty(boot.Calls());

        boot.Frames(1);
        Assert.Equal(["start shop gold 42", "afterStart"], boot.Calls());

        // The button sits 300 below the centre of a 720 x 1280 screen, and y counts from the
        // bottom: 640 - 300 = 340.
        Tap(new Vector2(360, 340));
        // One sound and one click: the second AddClick on the same button had no effect.
        Assert.Equal(["start shop gold 42", "afterStart", "sound button false", "click shop OK last OK"], boot.Calls());
        Assert.Same(button, CUIBase.lastClickObject);
    }

    [Fact]
    public void ValueChangesReachTheirHandlersWithAndWithoutTheTable()
    {
        // Passing the table as last argument makes it the handler's first parameter, as the
        // slider's handler checks. Without it the toggle's handler gets the object and the state,
        // and the field's handler just the text.
        boot.Lua.DoString("""
            local view = { start = function() end }
            local ui = panel:GetComponent('CUIBase')
            ui.luaTab = view
            ui:AddSliderOnValueChanged(slider, function(self, v, go) record('slider ' .. tostring(self == view) .. ' ' .. v .. ' ' .. go.name) end, view)
            ui:AddToggleOnVlaueChanged(toggle, function(go, on) record('toggle ' .. go.name .. ' ' .. tostring(on)) end)
            ui:AddInputFieldOnValueChanged(field, function(text) record('text ' .. text) end)
            -- Bound once: a second handler, or a slider handler for the toggle object, does nothing.
            ui:AddToggleOnVlaueChanged(toggle, function() record('again') end)
            ui:AddSliderOnValueChanged(toggle, function() record('slider on toggle') end)
            panel:SetActive(true)
            slider:GetComponent('Slider').value = 0.5
            toggle:GetComponent('Toggle').isOn = not toggle:GetComponent('Toggle').isOn
            field:GetComponent('InputField').text = '名字'
            """);

        // No frame has run, so the handlers were called during the assignments and before the
        // panel's start. The toggle's expected text is read from its present state, so the test
        // doesn't rely on how a new toggle begins.
        Assert.Equal(["slider true 0.5 Slider", $"toggle Toggle {(toggle.IsOn ? "true" : "false")}", "text 名字"], boot.Calls());
    }

    /// <summary>
    /// Binding is once per object, so a failed attempt must not count as that one time: the slider
    /// binding on the button fails, yet the button still takes a click handler. RemoveClick frees
    /// the object again, and only the second handler is heard.
    /// </summary>
    [Fact]
    public void AFailedBindingDoesNotBlockALaterOneAndRemovedClicksCanBeBoundAgain()
    {
        var r = boot.Lua.DoString("""
            local ui = panel:GetComponent('CUIBase')
            ui.luaTab = {}
            local ok, err = pcall(function() ui:AddSliderOnValueChanged(button, function() end) end)
            ui:AddToggleOnVlaueChanged(toggle, function(go, on) record('toggle ' .. tostring(on)) end)
            ui:AddClick(button, function() record('first') end)
            ui:RemoveClick(button)
            ui:AddClick(button, function() record('second') end)
            local ok2, err2 = pcall(function() ui:RemoveClick(panel) end)
            local ok3, err3 = pcall(function() ui:AddClick(button, function() end, {}, 1) end)
            panel:SetActive(true)
            return ok, err, ok2, ok3, err3
            """);
        boot.Frames(1);
        Tap(new Vector2(360, 340));
        toggle.IsOn = !toggle.IsOn;

        Assert.Equal(false, r[0]);
        Assert.Contains("has no Slider", (string)r[1]!);
        // The panel object never had a click bound, and removing one from it raises an error.
        Assert.Equal(false, r[2]);
        Assert.Equal(false, r[3]);
        Assert.EndsWith("invalid arguments to method: CUIBase.AddClick", (string)r[4]!);
        Assert.Equal(["sound button false", "second", $"toggle {(toggle.IsOn ? "true" : "false")}"], boot.Calls());
    }

    /// <summary>
    /// Activation itself doesn't throw; the missing table shows up as an error in the log once the
    /// frame has run.
    /// </summary>
    [Fact]
    public void APanelWithoutATableFailsAtItsStartAndThatIsLogged()
    {
        panel.SetActive(true);
        boot.Frames(1);

        Assert.Contains(boot.Errors, e => e.Contains("has no luaTab", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingThePanelClearsTheLastClickTakesItsListenersOffAndReleasesItsReferences()
    {
        boot.Lua.DoString("""
            view = { start = function() end }
            local ui = panel:GetComponent('CUIBase')
            ui.luaTab = view
            ui:AddClick(button, function() record('click') end)
            ui:AddToggleOnVlaueChanged(toggle, function(go, on) record('toggle ' .. tostring(on)) end, view)
            panel:SetActive(true)
            """);
        boot.Frames(1);
        Tap(new Vector2(360, 340));
        var ui = panel.GetComponent<CUIBase>()!;
        // Taken before the panel is destroyed, because the check below needs the handle the
        // component held.
        var table = ui.luaTab!;
        // Makes sure there is something to clear, or the null check after destruction would prove
        // nothing.
        Assert.NotNull(CUIBase.lastClickObject);

        EngineObject.Destroy(panel);
        boot.Frames(1);
        // The toggle lives outside the panel and survives it, so changing it now would record a
        // line if the listener were still attached.
        toggle.IsOn = !toggle.IsOn;

        Assert.Null(CUIBase.lastClickObject);
        // The script's global still refers to the table, so this is about the C# handle being
        // released, not about the table being collected.
        Assert.False(table.IsAlive);
        Assert.Equal(0, toggle.OnValueChanged.ListenerCount);
        Assert.Equal(["sound button false", "click"], boot.Calls());
    }

    /// <summary>
    /// Press and release are queued together and handled within one frame, at a point measured from
    /// the bottom left.
    /// </summary>
    private void Tap(Vector2 at)
    {
        InputQueue.Enqueue(InputEvent.PointerDown(PointerId.MouseLeft, at));
        InputQueue.Enqueue(InputEvent.PointerUp(PointerId.MouseLeft, at));
        boot.Frames(1);
    }
}
