using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Builds the usual object trees of the controls with plain colours and the default font, for code-built
/// screens, tools and tests. Each control is placed at the centre of <paramref name="parent"/>'s rectangle;
/// move it with its <see cref="UIRect"/>. Every part is an ordinary object that can be restyled.
/// </summary>
public static class DefaultControls
{
    public static readonly Color Face = new(0.92f, 0.92f, 0.92f, 1f);
    public static readonly Color Ink = new(0.2f, 0.2f, 0.2f, 1f);
    public static readonly Color Hint = new(0.2f, 0.2f, 0.2f, 0.5f);
    public static readonly Color Accent = new(0.3f, 0.6f, 1f, 1f);

    /// <summary>A button: an image that takes the press, with a centred "Text" child.</summary>
    public static Button CreateButton(Transform parent, string name = "Button", string label = "Button", float width = 240f, float height = 80f)
    {
        var go = Ui(name, parent, new Vector2(width, height));
        var image = go.AddComponent<Image>();
        image.Color = Face;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        AddLabel(go.Transform, "Text", label, TextAnchor.MiddleCenter, (int)(height * 0.4f));
        return button;
    }

    /// <summary>A horizontal slider from 0 to 1: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(Transform parent, string name = "Slider", float width = 400f, float height = 40f)
    {
        var go = Ui(name, parent, new Vector2(width, height));
        var background = Ui("Background", go.Transform, Vector2.Zero);
        Stretch(background, new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), Vector2.Zero, Vector2.Zero);
        background.AddComponent<Image>().Color = Face;

        var fillArea = Ui("Fill Area", go.Transform, Vector2.Zero);
        Stretch(fillArea, new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(height * 0.25f, 0f), new Vector2(-height * 0.25f, 0f));
        var fill = Ui("Fill", fillArea.Transform, Vector2.Zero);
        Stretch(fill, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        fill.AddComponent<Image>().Color = Accent;

        var handleArea = Ui("Handle Slide Area", go.Transform, Vector2.Zero);
        Stretch(handleArea, Vector2.Zero, Vector2.One, new Vector2(height * 0.5f, 0f), new Vector2(-height * 0.5f, 0f));
        var handle = Ui("Handle", handleArea.Transform, Vector2.Zero);
        Stretch(handle, Vector2.Zero, new Vector2(0f, 1f), new Vector2(-height * 0.5f, 0f), new Vector2(height * 0.5f, 0f));
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = Color.White;

        var slider = go.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = (UIRect)fill.Transform;
        slider.HandleRect = (UIRect)handle.Transform;
        return slider;
    }

    /// <summary>A toggle: a "Background" box with a "Checkmark" inside, and a "Label" beside it.</summary>
    public static Toggle CreateToggle(Transform parent, string name = "Toggle", string label = "Toggle", float width = 300f, float height = 60f)
    {
        var go = Ui(name, parent, new Vector2(width, height));
        var background = Ui("Background", go.Transform, new Vector2(height, height));
        var brt = (UIRect)background.Transform;
        brt.AnchorMin = new Vector2(0f, 0.5f);
        brt.AnchorMax = new Vector2(0f, 0.5f);
        brt.Pivot = new Vector2(0f, 0.5f);
        brt.AnchoredPosition = Vector2.Zero;
        var box = background.AddComponent<Image>();
        box.Color = Face;
        var check = Ui("Checkmark", background.Transform, Vector2.Zero);
        Stretch(check, Vector2.Zero, Vector2.One, new Vector2(height * 0.2f), new Vector2(-height * 0.2f));
        var mark = check.AddComponent<Image>();
        mark.Color = Accent;

        var text = AddLabel(go.Transform, "Label", label, TextAnchor.MiddleLeft, (int)(height * 0.5f));
        Stretch(text.SceneObject, Vector2.Zero, Vector2.One, new Vector2(height * 1.25f, 0f), Vector2.Zero);

        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = mark;
        return toggle;
    }

    /// <summary>An input field: an image with a "Placeholder" hint and a "Text" child inset from its edges.</summary>
    public static InputField CreateInputField(Transform parent, string name = "InputField", string placeholder = "", float width = 400f, float height = 80f)
    {
        var go = Ui(name, parent, new Vector2(width, height));
        var image = go.AddComponent<Image>();
        image.Color = Color.White;
        var size = (int)(height * 0.4f);
        var inset = new Vector2(height * 0.2f, height * 0.1f);
        var hint = AddLabel(go.Transform, "Placeholder", placeholder, TextAnchor.MiddleLeft, size);
        hint.Color = Hint;
        hint.FontStyle = FontStyle.Italic;
        Stretch(hint.SceneObject, Vector2.Zero, Vector2.One, inset, -inset);
        var text = AddLabel(go.Transform, "Text", string.Empty, TextAnchor.MiddleLeft, size);
        Stretch(text.SceneObject, Vector2.Zero, Vector2.One, inset, -inset);

        var field = go.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// A vertical scroll view: the root takes the drags, its "Viewport" child clips, and the "Content" inside
    /// is anchored and pivoted at the viewport's top-left corner, as wide as the view and twice as tall.
    /// </summary>
    public static ScrollView CreateScrollView(Transform parent, string name = "Scroll View", float width = 400f, float height = 600f)
    {
        var go = Ui(name, parent, new Vector2(width, height));
        go.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.4f);
        var viewport = Ui("Viewport", go.Transform, Vector2.Zero);
        Stretch(viewport, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        viewport.AddComponent<RectMask>();
        var content = Ui("Content", viewport.Transform, new Vector2(width, height * 2f));
        var crt = (UIRect)content.Transform;
        crt.AnchorMin = new Vector2(0f, 1f);
        crt.AnchorMax = new Vector2(0f, 1f);
        crt.Pivot = new Vector2(0f, 1f);
        crt.AnchoredPosition = Vector2.Zero;

        var scroll = go.AddComponent<ScrollView>();
        scroll.Viewport = (UIRect)viewport.Transform;
        scroll.Content = crt;
        scroll.Horizontal = false;
        return scroll;
    }

    private static SceneObject Ui(string name, Transform parent, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = SceneObject.CreateUi(name, parent);
        ((UIRect)go.Transform).SizeDelta = size;
        return go;
    }

    private static void Stretch(SceneObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = (UIRect)go.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }

    private static Text AddLabel(Transform parent, string name, string value, TextAnchor alignment, int fontSize)
    {
        var go = Ui(name, parent, Vector2.Zero);
        Stretch(go, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.Alignment = alignment;
        text.FontSize = Math.Max(1, fontSize);
        text.Color = Ink;
        text.RaycastTarget = false;
        return text;
    }
}
