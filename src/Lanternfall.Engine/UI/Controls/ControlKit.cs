using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Builds the usual object trees of the controls with plain colours and the default font, for code-built
/// screens, tools and tests. Each control is placed at the centre of its parent's rectangle;
/// move it with its <see cref="UIRect"/>. Every part is an ordinary object that can be restyled.
/// </summary>
public static class ControlKit
{
    public static readonly Color Face = new(0.92f, 0.92f, 0.92f, 1f);
    public static readonly Color Ink = new(0.2f, 0.2f, 0.2f, 1f);
    public static readonly Color Hint = new(0.2f, 0.2f, 0.2f, 0.5f);
    public static readonly Color Accent = new(0.3f, 0.6f, 1f, 1f);

    /// <summary>A button: an image that takes the press, with a centred "Text" child.</summary>
    public static Button CreateButton(Placement parent, string name = "Button", string label = "Button", float width = 240f, float height = 80f)
    {
        var go = UI(name, parent, new Vector2(width, height));
        var image = go.AttachComponent<Image>();
        image.Color = Face;
        var button = go.AttachComponent<Button>();
        button.TargetVisual = image;
        AddLabel(go.Placement, "Text", label, TextAlign.Middle, (int)(height * 0.4f));
        return button;
    }

    /// <summary>A horizontal slider from 0 to 1: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(Placement parent, string name = "Slider", float width = 400f, float height = 40f)
    {
        var go = UI(name, parent, new Vector2(width, height));
        var background = UI("Background", go.Placement, Vector2.Zero);
        Stretch(background, new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), Vector2.Zero, Vector2.Zero);
        background.AttachComponent<Image>().Color = Face;

        var fillArea = UI("Fill Area", go.Placement, Vector2.Zero);
        Stretch(fillArea, new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(height * 0.25f, 0f), new Vector2(-height * 0.25f, 0f));
        var fill = UI("Fill", fillArea.Placement, Vector2.Zero);
        Stretch(fill, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        fill.AttachComponent<Image>().Color = Accent;

        var handleArea = UI("Handle Slide Area", go.Placement, Vector2.Zero);
        Stretch(handleArea, Vector2.Zero, Vector2.One, new Vector2(height * 0.5f, 0f), new Vector2(-height * 0.5f, 0f));
        var handle = UI("Handle", handleArea.Placement, Vector2.Zero);
        Stretch(handle, Vector2.Zero, new Vector2(0f, 1f), new Vector2(-height * 0.5f, 0f), new Vector2(height * 0.5f, 0f));
        var handleImage = handle.AttachComponent<Image>();
        handleImage.Color = Color.White;

        var slider = go.AttachComponent<Slider>();
        slider.TargetVisual = handleImage;
        slider.FillArea = (UIRect)fill.Placement;
        slider.KnobArea = (UIRect)handle.Placement;
        return slider;
    }

    /// <summary>A toggle: a "Background" box with a "Checkmark" inside, and a "Label" beside it.</summary>
    public static Toggle CreateToggle(Placement parent, string name = "Toggle", string label = "Toggle", float width = 300f, float height = 60f)
    {
        var go = UI(name, parent, new Vector2(width, height));
        var background = UI("Background", go.Placement, new Vector2(height, height));
        var brt = (UIRect)background.Placement;
        brt.AnchorLow = new Vector2(0f, 0.5f);
        brt.AnchorHigh = new Vector2(0f, 0.5f);
        brt.Pivot = new Vector2(0f, 0.5f);
        brt.AnchorOffset = Vector2.Zero;
        var box = background.AttachComponent<Image>();
        box.Color = Face;
        var check = UI("Checkmark", background.Placement, Vector2.Zero);
        Stretch(check, Vector2.Zero, Vector2.One, new Vector2(height * 0.2f), new Vector2(-height * 0.2f));
        var mark = check.AttachComponent<Image>();
        mark.Color = Accent;

        var text = AddLabel(go.Placement, "Label", label, TextAlign.Left, (int)(height * 0.5f));
        Stretch(text.SceneObject, Vector2.Zero, Vector2.One, new Vector2(height * 1.25f, 0f), Vector2.Zero);

        var toggle = go.AttachComponent<Toggle>();
        toggle.TargetVisual = box;
        toggle.Visual = mark;
        return toggle;
    }

    /// <summary>An input field: an image with a "Placeholder" hint and a "Text" child inset from its edges.</summary>
    public static TextEntry CreateTextEntry(Placement parent, string name = "TextEntry", string placeholder = "", float width = 400f, float height = 80f)
    {
        var go = UI(name, parent, new Vector2(width, height));
        var image = go.AttachComponent<Image>();
        image.Color = Color.White;
        var size = (int)(height * 0.4f);
        var inset = new Vector2(height * 0.2f, height * 0.1f);
        var hint = AddLabel(go.Placement, "Placeholder", placeholder, TextAlign.Left, size);
        hint.Color = Hint;
        hint.TypeStyle = TypeStyle.Italic;
        Stretch(hint.SceneObject, Vector2.Zero, Vector2.One, inset, -inset);
        var text = AddLabel(go.Placement, "Text", string.Empty, TextAlign.Left, size);
        Stretch(text.SceneObject, Vector2.Zero, Vector2.One, inset, -inset);

        var field = go.AttachComponent<TextEntry>();
        field.TargetVisual = image;
        field.TextView = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// A vertical scroll view: the root takes the drags, its "Viewport" child clips, and the "Content" inside
    /// is anchored and pivoted at the viewport's top-left corner, as wide as the view and twice as tall.
    /// </summary>
    public static ScrollView CreateScrollView(Placement parent, string name = "Scroll View", float width = 400f, float height = 600f)
    {
        var go = UI(name, parent, new Vector2(width, height));
        go.AttachComponent<Image>().Color = new Color(1f, 1f, 1f, 0.4f);
        var viewport = UI("Viewport", go.Placement, Vector2.Zero);
        Stretch(viewport, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        viewport.AttachComponent<RectMask>();
        var content = UI("Content", viewport.Placement, new Vector2(width, height * 2f));
        var crt = (UIRect)content.Placement;
        crt.AnchorLow = new Vector2(0f, 1f);
        crt.AnchorHigh = new Vector2(0f, 1f);
        crt.Pivot = new Vector2(0f, 1f);
        crt.AnchorOffset = Vector2.Zero;

        var scroll = go.AttachComponent<ScrollView>();
        scroll.Viewport = (UIRect)viewport.Placement;
        scroll.Content = crt;
        scroll.Horizontal = false;
        return scroll;
    }

    private static SceneObject UI(string name, Placement parent, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = SceneObject.CreateUI(name, parent);
        ((UIRect)go.Placement).Extent = size;
        return go;
    }

    private static void Stretch(SceneObject go, Vector2 anchorLow, Vector2 anchorHigh, Vector2 edgeLow, Vector2 edgeHigh)
    {
        var rt = (UIRect)go.Placement;
        rt.AnchorLow = anchorLow;
        rt.AnchorHigh = anchorHigh;
        rt.EdgeLow = edgeLow;
        rt.EdgeHigh = edgeHigh;
    }

    private static Text AddLabel(Placement parent, string name, string value, TextAlign alignment, int fontSize)
    {
        var go = UI(name, parent, Vector2.Zero);
        Stretch(go, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = go.AttachComponent<Text>();
        text.Value = value;
        text.Alignment = alignment;
        text.FontSize = Math.Max(1, fontSize);
        text.Color = Ink;
        text.TakesPointer = false;
        return text;
    }
}
