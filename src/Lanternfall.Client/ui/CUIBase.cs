using Lanternfall.Client.Boot;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// Joins a UI panel to the Lua table that implements it. Before the panel's first frame it calls the table's
/// "start" (with the opening arguments) and "afterStart"; it binds the panel's buttons, sliders, toggles and
/// input fields to Lua functions, and every bound click plays the button sound and is remembered in
/// <see cref="lastClickObject"/>. When the panel goes, its listeners come off the controls and every Lua
/// reference it kept is released.
/// </summary>
public class CUIBase : Component
{
    private static readonly LuaKey StartKey = new("start");
    private static readonly LuaKey AfterStartKey = new("afterStart");

    private readonly Dictionary<SceneObject, Binding> buttons = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Binding> onValueChangeds = new(ReferenceEqualityComparer.Instance);
    private LuaTable? table;

    /// <summary>The object of the most recent bound click, in any panel; cleared when a panel goes.</summary>
    public static SceneObject? lastClickObject { get; set; }

    /// <summary>The panel's Lua table; set by scripts before the first frame.</summary>
    public LuaTable? luaTab
    {
        get => table;
        set
        {
            if (!ReferenceEquals(table, value))
            {
                table?.Dispose();
            }

            table = value;
        }
    }

    /// <summary>The opening arguments, passed to "start" after the table.</summary>
    public object?[]? args { get; set; }

    public void SetOpenCallArgs(params object?[] args) => this.args = args;

    /// <summary>Binds <paramref name="go"/>'s clicks (adding a button when it has none); a second binding of the same object does nothing.</summary>
    public void AddClick(SceneObject? go, LuaFunction? luafunc, LuaTable? lt = null)
    {
        if (EngineObject.IsNull(go) || buttons.ContainsKey(go!))
        {
            Release(luafunc, lt);
            return;
        }

        var button = go!.FindComponent<Button>() ?? go.AttachComponent<Button>();
        var clicked = go;
        Action listener = () =>
        {
            CLuaManager.Inst.PlaySound("button", false);
            lastClickObject = clicked;
            Call(luafunc, lt, clicked);
        };
        button.OnClick.Listen(listener);
        buttons.Add(go, new Binding(luafunc, lt, () => button.OnClick.Unlisten(listener), button));
    }

    /// <summary>Removes every click listener of <paramref name="go"/>'s button, this panel's or not, and unbinds it.</summary>
    public void RemoveClick(SceneObject? go)
    {
        if (EngineObject.IsNull(go))
        {
            return;
        }

        var button = go!.FindComponent<Button>() ?? throw new InvalidOperationException($"RemoveClick: '{go.Name}' has no Button.");
        button.OnClick.ClearListeners();
        if (buttons.Remove(go, out var binding))
        {
            binding.ReleaseRefs();
        }
    }

    public void AddSliderOnValueChanged(SceneObject? go, LuaFunction? luafunc, LuaTable? lt = null)
        => BindValue<Slider>(go, luafunc, lt, static (slider, fn, t, g) =>
        {
            Action<float> listener = v => Call(fn, t, v, g);
            slider.OnChange.Listen(listener);
            return () => slider.OnChange.Unlisten(listener);
        });

    public void AddToggleOnVlaueChanged(SceneObject? go, LuaFunction? luafunc, LuaTable? lt = null)
        => BindValue<Toggle>(go, luafunc, lt, static (toggle, fn, t, g) =>
        {
            Action<bool> listener = on => Call(fn, t, g, on);
            toggle.OnChange.Listen(listener);
            return () => toggle.OnChange.Unlisten(listener);
        });

    public void AddInputFieldOnValueChanged(SceneObject? go, LuaFunction? luafunc, LuaTable? lt = null)
        => BindValue<TextEntry>(go, luafunc, lt, static (field, fn, t, _) =>
        {
            Action<string> listener = text => Call(fn, t, text);
            field.OnChange.Listen(listener);
            return () => field.OnChange.Unlisten(listener);
        });

    protected override void OnFirstFrame()
    {
        var t = table ?? throw new InvalidOperationException($"CUIBase on '{Name}' has no luaTab to start.");
        if (!t.IsAlive)
        {
            // Made by scripts whose Lua state a restart has since closed (a reload between the panel's creation
            // and its first frame): there is no one left to start it.
            return;
        }

        var a = args ?? [];
        t.TryCallMethod(StartKey, a);
        t.TryCallMethod(AfterStartKey);
    }

    protected override void OnDestroyed()
    {
        lastClickObject = null;
        foreach (var binding in buttons.Values)
        {
            binding.Unbind();
        }

        foreach (var binding in onValueChangeds.Values)
        {
            binding.Unbind();
        }

        buttons.Clear();
        onValueChangeds.Clear();
        luaTab = null;
        args = null;
    }

    private static void Call(LuaFunction? fn, LuaTable? lt, params object?[] values)
    {
        if (fn is not { IsAlive: true })
        {
            return;
        }

        fn.CallWithOwner(lt, values);
    }

    private static void Release(LuaFunction? fn, LuaTable? lt)
    {
        fn?.Dispose();
        lt?.Dispose();
    }

    private void BindValue<TControl>(SceneObject? go, LuaFunction? luafunc, LuaTable? lt, Func<TControl, LuaFunction?, LuaTable?, SceneObject, Action> listen)
        where TControl : Component
    {
        if (EngineObject.IsNull(go) || onValueChangeds.ContainsKey(go!))
        {
            Release(luafunc, lt);
            return;
        }

        // Checked before the object is recorded, so that a failed binding does not block a later one.
        var control = go!.FindComponent<TControl>();
        if (control is null)
        {
            Release(luafunc, lt);
            throw new InvalidOperationException($"'{go.Name}' has no {typeof(TControl).Name} to listen to.");
        }

        onValueChangeds.Add(go, new Binding(luafunc, lt, listen(control, luafunc, lt, go), control));
    }

    private sealed class Binding(LuaFunction? function, LuaTable? table, Action removeListener, Component control)
    {
        public void Unbind()
        {
            if (!control.IsDestroyed)
            {
                removeListener();
            }

            ReleaseRefs();
        }

        public void ReleaseRefs()
        {
            function?.Dispose();
            table?.Dispose();
        }
    }
}
