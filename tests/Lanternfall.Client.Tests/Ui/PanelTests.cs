/*
 * Runs a panel with its Lua table on a booted Lua host and checks its start, its bound controls
 * and its cleanup. The constructor boots the host and builds a hidden panel with a button, a
 * slider and a text field, plus a toggle outside it, and hands them to Lua as globals. A test then
 * sets luaTab and binds handlers while the panel is hidden, shows it, and drives it with frames,
 * taps or value changes. The scripts and the fake audio manager write to one record, so
 * boot.Calls() gives their common order.
 */
using System.Numerics;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Tests.Boot;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>A panel joined to its Lua table through the booted Lua host: its start, bound controls, click sound and cleanup.</summary>
public sealed class PanelTests : IDisposable
{
    /// <summary>
    /// The smallest main script these tests need: its audio manager records the sound's name and
    /// force flag instead of playing it.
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
        // This field is static, so a click from an earlier test would otherwise still be in it.
        CUIBase.lastClickObject = null;
        InputRouter.EnsureCurrent();
        canvas = SceneObject.CreateUI("Canvas").AttachComponent<Canvas>();
        panel = SceneObject.CreateUI("Panel", canvas.Placement);
        // Hidden before the component is attached, so that a test can set the table and the
        // bindings before the panel starts.
        panel.SetShown(false);
        panel.AttachComponent<CUIBase>();
        button = ControlKit.CreateButton(panel.Placement, "OK").SceneObject;
        button.Name = "OK";
        ((UIRect)button.Placement).AnchorOffset = new Vector2(0, -300);

        // A control outside the panel: the panel's listener must not outlive the panel on it.
        toggle = ControlKit.CreateToggle(canvas.Placement);
        ((UIRect)toggle.Placement).AnchorOffset = new Vector2(0, 400);
        boot.Lua.SetGlobal("panel", panel);
        boot.Lua.SetGlobal("button", button);
        boot.Lua.SetGlobal("toggle", toggle.SceneObject);
        boot.Lua.SetGlobal("slider", ControlKit.CreateSlider(panel.Placement).SceneObject);
        boot.Lua.SetGlobal("field", ControlKit.CreateTextEntry(panel.Placement).SceneObject);
    }

    public void Dispose() => boot.Dispose();

    [Fact]
    public void TheTableStartsBeforeTheFirstFrameAndABoundClickPlaysTheSoundThenCallsTheHandler()
    {
        // The table and the open arguments are set before the panel is shown, because start
        // receives them. The second AddClick on the same button has no effect, so 'second binding'
        // must not appear.
        boot.Lua.DoString("""
            local view = { name = 'shop' }
            function view:start(a, b) record('start ' .. self.name .. ' ' .. a .. ' ' .. b) end
            function view:afterStart() record('afterStart') end
            function view:onOk(go) record('click ' .. self.name .. ' ' .. go.name .. ' last ' .. CUIBase.lastClickObject.name) end
            local ui = panel:FindComponent('CUIBase')
            ui.luaTab = view
            ui:SetOpenCallArgs('gold', 42)
            ui:AddClick(button, view.onOk, view)
            ui:AddClick(button, function() record('second binding') end)
            panel:SetShown(true)
            """);
        // Showing the panel does not call start by itself; that happens in the next frame.
        Assert.Empty(boot.Calls());

        boot.Frames(1);
        Assert.Equal(["start shop gold 42", "afterStart"], boot.Calls());

        // The button is 300 below the centre of a 720 x 1280 screen, and y counts from the bottom:
        // 640 - 300 = 340.
        Tap(new Vector2(360, 340));
        // The sound comes before the handler, and the handler already finds its own button in
        // lastClickObject.
        Assert.Equal(["start shop gold 42", "afterStart", "sound button false", "click shop OK last OK"], boot.Calls());
        Assert.Same(button, CUIBase.lastClickObject);
    }

    [Fact]
    public void ValueChangesReachTheirHandlersWithAndWithoutTheTable()
    {
        // With a table, the handler gets the table, then the value, then the object. Without one,
        // the toggle's handler gets the object and then the value.
        boot.Lua.DoString("""
            local view = { start = function() end }
            local ui = panel:FindComponent('CUIBase')
            ui.luaTab = view
            ui:AddSliderOnValueChanged(slider, function(self, v, go) record('slider ' .. tostring(self == view) .. ' ' .. v .. ' ' .. go.name) end, view)
            ui:AddToggleOnVlaueChanged(toggle, function(go, on) record('toggle ' .. go.name .. ' ' .. tostring(on)) end)
            ui:AddInputFieldOnValueChanged(field, function(text) record('text ' .. text) end)
            -- Bound once: a second handler, or a slider handler for the toggle object, does nothing.
            ui:AddToggleOnVlaueChanged(toggle, function() record('again') end)
            ui:AddSliderOnValueChanged(toggle, function() record('slider on toggle') end)
            panel:SetShown(true)
            slider:FindComponent('Slider').value = 0.5
            toggle:FindComponent('Toggle').ticked = not toggle:FindComponent('Toggle').ticked
            field:FindComponent('TextEntry').text = '名字'
            """);

        // No frame has run since the values were set, so the handlers are called during the
        // assignment itself. The toggle's state is read back, so the test does not rely on how it
        // starts out.
        Assert.Equal(["slider true 0.5 Slider", $"toggle Toggle {(toggle.Ticked ? "true" : "false")}", "text 名字"], boot.Calls());
    }

    [Fact]
    public void AFailedBindingDoesNotBlockALaterOneAndRemovedClicksCanBeBoundAgain()
    {
        // The button has no Slider, so the first binding fails, and it must not leave the button
        // marked as bound or the later AddClick would be ignored. RemoveClick frees the button for
        // the second handler. The chunk returns ok, err, ok2, ok3 and err3, which is the order of
        // r.
        var r = boot.Lua.DoString("""
            local ui = panel:FindComponent('CUIBase')
            ui.luaTab = {}
            local ok, err = pcall(function() ui:AddSliderOnValueChanged(button, function() end) end)
            ui:AddToggleOnVlaueChanged(toggle, function(go, on) record('toggle ' .. tostring(on)) end)
            ui:AddClick(button, function() record('first') end)
            ui:RemoveClick(button)
            ui:AddClick(button, function() record('second') end)
            local ok2, err2 = pcall(function() ui:RemoveClick(panel) end)
            local ok3, err3 = pcall(function() ui:AddClick(button, function() end, {}, 1) end)
            panel:SetShown(true)
            return ok, err, ok2, ok3, err3
            """);
        boot.Frames(1);
        Tap(new Vector2(360, 340));
        toggle.Ticked = !toggle.Ticked;

        Assert.Equal(false, r[0]);
        Assert.Contains("has no Slider", (string)r[1]!);
        Assert.Equal(false, r[2]);
        Assert.Equal(false, r[3]);
        Assert.EndsWith("invalid arguments to method: CUIBase.AddClick", (string)r[4]!);
        // 'first' is missing because its binding was removed, and the sound plays once for the one
        // tap.
        Assert.Equal(["sound button false", "second", $"toggle {(toggle.Ticked ? "true" : "false")}"], boot.Calls());
    }

    [Fact]
    public void APanelWithoutATableFailsAtItsStartAndThatIsLogged()
    {
        panel.SetShown(true);
        boot.Frames(1);

        // The failure goes to the log and does not come out of boot.Frames.
        Assert.Contains(boot.Errors, e => e.Contains("has no luaTab", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingThePanelClearsTheLastClickTakesItsListenersOffAndReleasesItsReferences()
    {
        // The table is a global here, so Lua still holds it after the panel is gone. IsAlive below
        // therefore tells about the C# reference and not about garbage collection.
        boot.Lua.DoString("""
            view = { start = function() end }
            local ui = panel:FindComponent('CUIBase')
            ui.luaTab = view
            ui:AddClick(button, function() record('click') end)
            ui:AddToggleOnVlaueChanged(toggle, function(go, on) record('toggle ' .. tostring(on)) end, view)
            panel:SetShown(true)
            """);
        boot.Frames(1);
        Tap(new Vector2(360, 340));
        var ui = panel.FindComponent<CUIBase>()!;
        // Both references are taken while the panel exists, to look at the table reference after
        // the destruction.
        var table = ui.luaTab!;
        Assert.NotNull(CUIBase.lastClickObject);

        EngineObject.Destroy(panel);
        boot.Frames(1);
        // The toggle sits on the canvas and outlives the panel, so a listener left on it would add
        // a 'toggle' entry to the record.
        toggle.Ticked = !toggle.Ticked;

        Assert.Null(CUIBase.lastClickObject);
        Assert.False(table.IsAlive);
        Assert.Equal(0, toggle.OnChange.ListenerTotal);
        Assert.Equal(["sound button false", "click"], boot.Calls());
    }

    private void Tap(Vector2 at)
    {
        // Press and release are queued together and handled within one frame, which is enough for
        // a click.
        InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, at));
        InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, at));
        boot.Frames(1);
    }
}
