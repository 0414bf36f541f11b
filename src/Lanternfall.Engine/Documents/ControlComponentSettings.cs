/*
 * Pairs each document key of a UI control with a getter for saving and a setter for applying, one
 * static table per control type. RegisterBuiltIns hands the tables, each with a factory, to
 * EngineComponentSettings under the type names that documents use; ComponentRegistryState calls it
 * on a run's first use of the registry. The tables are shared by all runs in the process, while
 * the registrations belong to one run.
 */
namespace Lanternfall.Engine;

/// <summary>
/// Document settings of the UI controls (button, slider, toggle, toggle group, input field, scroll view),
/// so that screens such as the update screen can be built from documents. References to other parts of a
/// control (its target visual, fill rectangle, content) are object references of the document.
/// </summary>
public static class ControlComponentSettings
{
    /// <summary>
    /// Must stay above the tables that include it: static fields are initialised in textual order,
    /// so a table placed earlier would pass null to Include. As an expression in this class,
    /// Control means this table; as a type argument it means the component class.
    /// </summary>
    public static readonly DocumentProperties<Control> Control = new DocumentProperties<Control>()
        .Bool("usable", static s => s.Usable, static (s, v) => s.Usable = v)
        .Component<Visual>("targetVisual", static s => s.TargetVisual, static (s, v) => s.TargetVisual = v);

    /// <summary>
    /// The value is read from the Value property but written through SetValueQuietly, not through
    /// the property's setter. It is listed after minValue, maxValue and wholeSteps.
    /// </summary>
    public static readonly DocumentProperties<Slider> Slider = new DocumentProperties<Slider>()
        .Include(Control)
        .Enum("direction", static s => s.Direction, static (s, v) => s.Direction = v)
        .Float("minValue", static s => s.MinValue, static (s, v) => s.MinValue = v)
        .Float("maxValue", static s => s.MaxValue, static (s, v) => s.MaxValue = v)
        .Bool("wholeSteps", static s => s.WholeSteps, static (s, v) => s.WholeSteps = v)
        .Component<UIRect>("fillArea", static s => s.FillArea, static (s, v) => s.FillArea = v)
        .Component<UIRect>("knobArea", static s => s.KnobArea, static (s, v) => s.KnobArea = v)
        .Float("value", static s => s.Value, static (s, v) => s.SetValueQuietly(v));

    /// <summary>
    /// Like the slider's value, ticked is written through its quiet method, and it is listed after
    /// the group.
    /// </summary>
    public static readonly DocumentProperties<Toggle> Toggle = new DocumentProperties<Toggle>()
        .Include(Control)
        .Component<Visual>("visual", static t => t.Visual, static (t, v) => t.Visual = v)
        .Component<ToggleSet>("group", static t => t.Group, static (t, v) => t.Group = v)
        .Bool("ticked", static t => t.Ticked, static (t, v) => t.SetTickedQuietly(v));

    public static readonly DocumentProperties<ToggleSet> ToggleSet = new DocumentProperties<ToggleSet>()
        .Bool("allowNone", static g => g.AllowNone, static (g, v) => g.AllowNone = v);

    /// <summary>
    /// Here the text goes through the ordinary Text setter, unlike the slider's value and the
    /// toggle's ticked.
    /// </summary>
    public static readonly DocumentProperties<TextEntry> TextEntry = new DocumentProperties<TextEntry>()
        .Include(Control)
        .Component<Text>("textView", static f => f.TextView, static (f, v) => f.TextView = v)
        .Component<Visual>("placeholder", static f => f.Placeholder, static (f, v) => f.Placeholder = v)
        .Int("maxLength", static f => f.MaxLength, static (f, v) => f.MaxLength = v)
        .Enum("contentType", static f => f.ContentType, static (f, v) => f.ContentType = v)
        .Bool("multiline", static f => f.Multiline, static (f, v) => f.Multiline = v)
        .Bool("readOnly", static f => f.ReadOnly, static (f, v) => f.ReadOnly = v)
        .String("text", static f => f.Text, static (f, v) => f.Text = v);

    /// <summary>
    /// Does not include the Control table, so this table itself adds neither usable nor
    /// targetVisual.
    /// </summary>
    public static readonly DocumentProperties<ScrollView> ScrollView = new DocumentProperties<ScrollView>()
        .Component<UIRect>("content", static v => v.Content, static (v, c) => v.Content = c)
        .Component<UIRect>("viewport", static v => v.Viewport, static (v, c) => v.Viewport = c)
        .Bool("horizontal", static v => v.Horizontal, static (v, b) => v.Horizontal = b)
        .Bool("vertical", static v => v.Vertical, static (v, b) => v.Vertical = b)
        .Enum("edgeMode", static v => v.EdgeMode, static (v, m) => v.EdgeMode = m)
        .Float("springTime", static v => v.SpringTime, static (v, f) => v.SpringTime = f)
        .Bool("inertia", static v => v.Inertia, static (v, b) => v.Inertia = b)
        .Float("slowdown", static v => v.Slowdown, static (v, f) => v.Slowdown = f)
        .Float("wheelSpeed", static v => v.WheelSpeed, static (v, f) => v.WheelSpeed = f);

    /// <summary>
    /// Applies just the shared table: given a Slider, it handles usable and targetVisual but not
    /// the range or value.
    /// </summary>
    public static void ApplyControl(Control s, DocumentSettings d) => Control.Apply(s, d);

    public static void SaveControl(Control s, DocumentSettingsWriter w) => Control.Save(s, w);

    /// <summary>
    /// The button has no table of its own and registers with the shared one. Renaming a string here
    /// breaks documents that use the old name, as the registry looks names up by exact case.
    /// </summary>
    internal static void RegisterBuiltIns()
    {
        EngineComponentSettings.Register("Button", static () => new Button(), Control);
        EngineComponentSettings.Register("Slider", static () => new Slider(), Slider);
        EngineComponentSettings.Register("Toggle", static () => new Toggle(), Toggle);
        EngineComponentSettings.Register("ToggleSet", static () => new ToggleSet(), ToggleSet);
        EngineComponentSettings.Register("TextEntry", static () => new TextEntry(), TextEntry);
        EngineComponentSettings.Register("ScrollView", static () => new ScrollView(), ScrollView);
    }
}
