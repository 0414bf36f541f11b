namespace Lanternfall.Engine;

/// <summary>
/// Document settings of the UI controls (button, slider, toggle, toggle group, input field, scroll view),
/// so that screens such as the update screen can be built from documents. References to other parts of a
/// control (its target graphic, fill rectangle, content) are object references of the document.
/// </summary>
public static class ControlComponentSettings
{
    public static void ApplySelectable(Selectable s, DocumentSettings d)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(d);
        s.Interactable = d.GetBool("interactable", s.Interactable);
        if (d.Has("targetGraphic"))
        {
            s.TargetGraphic = d.GetComponent<Graphic>("targetGraphic");
        }
    }

    public static void SaveSelectable(Selectable s, DocumentSettingsWriter w)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(w);
        w.Set("interactable", s.Interactable);
        w.SetComponent("targetGraphic", s.TargetGraphic);
    }

    internal static void RegisterBuiltIns()
    {
        ComponentRegistry.Register("Button", static () => new Button(), ApplySelectable, SaveSelectable);
        ComponentRegistry.Register(
            "Slider",
            static () => new Slider(),
            static (s, d) =>
            {
                ApplySelectable(s, d);
                s.Direction = d.GetEnum("direction", s.Direction);
                s.MinValue = d.GetFloat("minValue", s.MinValue);
                s.MaxValue = d.GetFloat("maxValue", s.MaxValue);
                s.WholeNumbers = d.GetBool("wholeNumbers", s.WholeNumbers);
                if (d.Has("fillRect"))
                {
                    s.FillRect = d.GetComponent<UIRect>("fillRect");
                }

                if (d.Has("handleRect"))
                {
                    s.HandleRect = d.GetComponent<UIRect>("handleRect");
                }

                s.SetValueWithoutNotify(d.GetFloat("value", s.Value));
            },
            static (s, w) =>
            {
                SaveSelectable(s, w);
                w.SetEnum("direction", s.Direction);
                w.Set("minValue", s.MinValue);
                w.Set("maxValue", s.MaxValue);
                w.Set("wholeNumbers", s.WholeNumbers);
                w.SetComponent("fillRect", s.FillRect);
                w.SetComponent("handleRect", s.HandleRect);
                w.Set("value", s.Value);
            });
        ComponentRegistry.Register(
            "Toggle",
            static () => new Toggle(),
            static (t, d) =>
            {
                ApplySelectable(t, d);
                if (d.Has("graphic"))
                {
                    t.Graphic = d.GetComponent<Graphic>("graphic");
                }

                if (d.Has("group"))
                {
                    t.Group = d.GetComponent<ToggleGroup>("group");
                }

                t.SetIsOnWithoutNotify(d.GetBool("isOn", t.IsOn));
            },
            static (t, w) =>
            {
                SaveSelectable(t, w);
                w.SetComponent("graphic", t.Graphic);
                w.SetComponent("group", t.Group);
                w.Set("isOn", t.IsOn);
            });
        ComponentRegistry.Register(
            "ToggleGroup",
            static () => new ToggleGroup(),
            static (g, d) => g.AllowSwitchOff = d.GetBool("allowSwitchOff", g.AllowSwitchOff),
            static (g, w) => w.Set("allowSwitchOff", g.AllowSwitchOff));
        ComponentRegistry.Register(
            "InputField",
            static () => new InputField(),
            static (f, d) =>
            {
                ApplySelectable(f, d);
                if (d.Has("textComponent"))
                {
                    f.TextComponent = d.GetComponent<Text>("textComponent");
                }

                if (d.Has("placeholder"))
                {
                    f.Placeholder = d.GetComponent<Graphic>("placeholder");
                }

                f.CharacterLimit = d.GetInt("characterLimit", f.CharacterLimit);
                f.ContentType = d.GetEnum("contentType", f.ContentType);
                f.MultiLine = d.GetBool("multiLine", f.MultiLine);
                f.ReadOnly = d.GetBool("readOnly", f.ReadOnly);
                f.Text = d.GetString("text", f.Text) ?? string.Empty;
            },
            static (f, w) =>
            {
                SaveSelectable(f, w);
                w.SetComponent("textComponent", f.TextComponent);
                w.SetComponent("placeholder", f.Placeholder);
                w.Set("characterLimit", f.CharacterLimit);
                w.SetEnum("contentType", f.ContentType);
                w.Set("multiLine", f.MultiLine);
                w.Set("readOnly", f.ReadOnly);
                w.Set("text", f.Text);
            });
        ComponentRegistry.Register(
            "ScrollView",
            static () => new ScrollView(),
            static (v, d) =>
            {
                if (d.Has("content"))
                {
                    v.Content = d.GetComponent<UIRect>("content");
                }

                if (d.Has("viewport"))
                {
                    v.Viewport = d.GetComponent<UIRect>("viewport");
                }

                v.Horizontal = d.GetBool("horizontal", v.Horizontal);
                v.Vertical = d.GetBool("vertical", v.Vertical);
                v.MovementType = d.GetEnum("movementType", v.MovementType);
                v.Elasticity = d.GetFloat("elasticity", v.Elasticity);
                v.Inertia = d.GetBool("inertia", v.Inertia);
                v.DecelerationRate = d.GetFloat("decelerationRate", v.DecelerationRate);
                v.ScrollSensitivity = d.GetFloat("scrollSensitivity", v.ScrollSensitivity);
            },
            static (v, w) =>
            {
                w.SetComponent("content", v.Content);
                w.SetComponent("viewport", v.Viewport);
                w.Set("horizontal", v.Horizontal);
                w.Set("vertical", v.Vertical);
                w.SetEnum("movementType", v.MovementType);
                w.Set("elasticity", v.Elasticity);
                w.Set("inertia", v.Inertia);
                w.Set("decelerationRate", v.DecelerationRate);
                w.Set("scrollSensitivity", v.ScrollSensitivity);
            });
    }
}
