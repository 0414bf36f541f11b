/*
 * Pairs each document key of a UI control with a getter and a setter, in one static table per
 * control, and registers the controls under their document names. The first use of
 * ComponentRegistry runs RegisterBuiltIns, which hands each table to
 * EngineComponentSettings.Register together with a factory. Slider, Toggle and InputField include
 * the Selectable table and Button uses it directly, so a key added there reaches all four.
 */
namespace Lanternfall.Engine;

/// <summary>
/// Document settings of the UI controls (button, slider, toggle, toggle group, input field, scroll view),
/// so that screens such as the update screen can be built from documents. References to other parts of a
/// control (its target graphic, fill rectangle, content) are object references of the document.
/// </summary>
public static class ControlComponentSettings
{
    /// <summary>
    /// Must stay above the tables that include it: static field initializers run in textual order,
    /// so a table declared earlier would pass null to Include.
    /// </summary>
    public static readonly DocumentProperties<Selectable> Selectable = new DocumentProperties<Selectable>()
        .Bool("interactable", static s => s.Interactable, static (s, v) => s.Interactable = v)
        .Component<Graphic>("targetGraphic", static s => s.TargetGraphic, static (s, v) => s.TargetGraphic = v);

    /// <summary>
    /// The value entry follows minValue, maxValue and wholeNumbers, so entries applied in chain
    /// order set it with the document's own range in place. It is read from Value but written
    /// through SetValueWithoutNotify.
    /// </summary>
    public static readonly DocumentProperties<Slider> Slider = new DocumentProperties<Slider>()
        .Include(Selectable)
        .Enum("direction", static s => s.Direction, static (s, v) => s.Direction = v)
        .Float("minValue", static s => s.MinValue, static (s, v) => s.MinValue = v)
        .Float("maxValue", static s => s.MaxValue, static (s, v) => s.MaxValue = v)
        .Bool("wholeNumbers", static s => s.WholeNumbers, static (s, v) => s.WholeNumbers = v)
        .Component<UIRect>("fillRect", static s => s.FillRect, static (s, v) => s.FillRect = v)
        .Component<UIRect>("handleRect", static s => s.HandleRect, static (s, v) => s.HandleRect = v)
        .Float("value", static s => s.Value, static (s, v) => s.SetValueWithoutNotify(v));

    /// <summary>
    /// The isOn entry comes after group and, like the slider's value, is written by a WithoutNotify
    /// method.
    /// </summary>
    public static readonly DocumentProperties<Toggle> Toggle = new DocumentProperties<Toggle>()
        .Include(Selectable)
        .Component<Graphic>("graphic", static t => t.Graphic, static (t, v) => t.Graphic = v)
        .Component<ToggleGroup>("group", static t => t.Group, static (t, v) => t.Group = v)
        .Bool("isOn", static t => t.IsOn, static (t, v) => t.SetIsOnWithoutNotify(v));

    public static readonly DocumentProperties<ToggleGroup> ToggleGroup = new DocumentProperties<ToggleGroup>()
        .Bool("allowSwitchOff", static g => g.AllowSwitchOff, static (g, v) => g.AllowSwitchOff = v);

    /// <summary>
    /// Unlike the slider's value and the toggle's isOn, text goes through the ordinary property
    /// setter.
    /// </summary>
    public static readonly DocumentProperties<InputField> InputField = new DocumentProperties<InputField>()
        .Include(Selectable)
        .Component<Text>("textComponent", static f => f.TextComponent, static (f, v) => f.TextComponent = v)
        .Component<Graphic>("placeholder", static f => f.Placeholder, static (f, v) => f.Placeholder = v)
        .Int("characterLimit", static f => f.CharacterLimit, static (f, v) => f.CharacterLimit = v)
        .Enum("contentType", static f => f.ContentType, static (f, v) => f.ContentType = v)
        .Bool("multiLine", static f => f.MultiLine, static (f, v) => f.MultiLine = v)
        .Bool("readOnly", static f => f.ReadOnly, static (f, v) => f.ReadOnly = v)
        .String("text", static f => f.Text, static (f, v) => f.Text = v);

    /// <summary>
    /// In these lambdas v is the scroll view and the second parameter the new value, whereas the
    /// setters above use v for the value. Selectable is not included, so interactable is no key
    /// here.
    /// </summary>
    public static readonly DocumentProperties<ScrollView> ScrollView = new DocumentProperties<ScrollView>()
        .Component<UIRect>("content", static v => v.Content, static (v, c) => v.Content = c)
        .Component<UIRect>("viewport", static v => v.Viewport, static (v, c) => v.Viewport = c)
        .Bool("horizontal", static v => v.Horizontal, static (v, b) => v.Horizontal = b)
        .Bool("vertical", static v => v.Vertical, static (v, b) => v.Vertical = b)
        .Enum("movementType", static v => v.MovementType, static (v, m) => v.MovementType = m)
        .Float("elasticity", static v => v.Elasticity, static (v, f) => v.Elasticity = f)
        .Bool("inertia", static v => v.Inertia, static (v, b) => v.Inertia = b)
        .Float("decelerationRate", static v => v.DecelerationRate, static (v, f) => v.DecelerationRate = f)
        .Float("scrollSensitivity", static v => v.ScrollSensitivity, static (v, f) => v.ScrollSensitivity = f);

    /// <summary>
    /// Matches the apply parameter of ComponentRegistry.Register for a type derived from
    /// Selectable, so a control registered elsewhere can reuse these keys; SaveSelectable is its
    /// counterpart for save.
    /// </summary>
    public static void ApplySelectable(Selectable s, DocumentSettings d) => Selectable.Apply(s, d);

    public static void SaveSelectable(Selectable s, DocumentSettingsWriter w) => Selectable.Save(s, w);

    /// <summary>
    /// ComponentRegistry.EnsureBuiltIns calls this holding its lock and with builtInsDone already
    /// set, so a call back into the registry on this thread re-enters the lock and does not start
    /// the registration again.
    /// </summary>
    internal static void RegisterBuiltIns()
    {
        EngineComponentSettings.Register("Button", static () => new Button(), Selectable);
        EngineComponentSettings.Register("Slider", static () => new Slider(), Slider);
        EngineComponentSettings.Register("Toggle", static () => new Toggle(), Toggle);
        EngineComponentSettings.Register("ToggleGroup", static () => new ToggleGroup(), ToggleGroup);
        EngineComponentSettings.Register("InputField", static () => new InputField(), InputField);
        EngineComponentSettings.Register("ScrollView", static () => new ScrollView(), ScrollView);
    }
}
