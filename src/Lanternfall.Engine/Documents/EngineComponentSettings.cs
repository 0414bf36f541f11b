/*
 * Maps JSON document settings to component properties and back through one static list per
 * component type, where an entry pairs a key with a getter and a setter. RegisterBuiltIns hands
 * these lists to ComponentRegistry together with a type name and a factory, so the registry can
 * create a component, apply its settings and save them. The Graphic list is shared: the Image and
 * Text lists include it. Polygon points are the one setting with hand-written reading and writing.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>
/// The document settings of the engine's own components, and their registrations. The Apply/Save pairs are
/// public so that a derived component of another assembly (an image or text widget) can register itself
/// and reuse its base's settings.
/// </summary>
public static class EngineComponentSettings
{
    /// <summary>
    /// Must stay above Image and Text: static fields are initialized in textual order, and both
    /// pass this one to Include, which would receive null if it came later. The maskable accessors
    /// cast to MaskedGraphic, so that entry depends on its when condition to leave out other
    /// graphics.
    /// </summary>
    public static readonly DocumentProperties<Graphic> Graphic = new DocumentProperties<Graphic>()
        .Color("color", static g => g.Color, static (g, v) => g.Color = v)
        .Bool("raycastTarget", static g => g.RaycastTarget, static (g, v) => g.RaycastTarget = v)
        .Material("material", static g => g.Material, static (g, v) => g.Material = v)
        .Bool("maskable", static g => ((MaskedGraphic)g).Maskable, static (g, v) => ((MaskedGraphic)g).Maskable = v, when: static g => g is MaskedGraphic);

    public static readonly DocumentProperties<Image> Image = new DocumentProperties<Image>()
        .Include(Graphic)
        .Sprite("sprite", static i => i.Sprite, static (i, v) => i.Sprite = v)
        .Enum("type", static i => i.Type, static (i, v) => i.Type = v)
        .Bool("fillCenter", static i => i.FillCenter, static (i, v) => i.FillCenter = v);

    /// <summary>
    /// The keys are the document format: renaming one means documents that use the old key no
    /// longer set that property. The properties behind them can be renamed freely.
    /// </summary>
    public static readonly DocumentProperties<Text> Text = new DocumentProperties<Text>()
        .Include(Graphic)
        .String("text", static t => t.Value, static (t, v) => t.Value = v)
        .Font("font", static t => t.Font, static (t, v) => t.Font = v)
        .Int("fontSize", static t => t.FontSize, static (t, v) => t.FontSize = v)
        .Enum("fontStyle", static t => t.FontStyle, static (t, v) => t.FontStyle = v)
        .Float("lineSpacing", static t => t.LineSpacing, static (t, v) => t.LineSpacing = v)
        .Bool("richText", static t => t.SupportRichText, static (t, v) => t.SupportRichText = v)
        .Enum("alignment", static t => t.Alignment, static (t, v) => t.Alignment = v)
        .Enum("horizontalOverflow", static t => t.HorizontalOverflow, static (t, v) => t.HorizontalOverflow = v)
        .Enum("verticalOverflow", static t => t.VerticalOverflow, static (t, v) => t.VerticalOverflow = v);

    private static readonly DocumentProperties<Canvas> CanvasSettings = new DocumentProperties<Canvas>()
        .Int("sortingOrder", static c => c.SortingOrder, static (c, v) => c.SortingOrder = v)
        .Float("scaleFactor", static c => c.ScaleFactor, static (c, v) => c.ScaleFactor = v);

    private static readonly DocumentProperties<CanvasFit> CanvasFitSettings = new DocumentProperties<CanvasFit>()
        .Enum("uiScaleMode", static c => c.FitScaleMode, static (c, v) => c.FitScaleMode = v)
        .Vector2("referenceResolution", static c => c.ReferenceResolution, static (c, v) => c.ReferenceResolution = v)
        .Enum("screenMatchMode", static c => c.FitMatchMode, static (c, v) => c.FitMatchMode = v)
        .Float("matchWidthOrHeight", static c => c.MatchWidthOrHeight, static (c, v) => c.MatchWidthOrHeight = v)
        .Float("scaleFactor", static c => c.ScaleFactor, static (c, v) => c.ScaleFactor = v);

    private static readonly DocumentProperties<CanvasGroup> CanvasGroupSettings = new DocumentProperties<CanvasGroup>()
        .Float("alpha", static c => c.Alpha, static (c, v) => c.Alpha = v)
        .Bool("interactable", static c => c.Interactable, static (c, v) => c.Interactable = v)
        .Bool("blocksRaycasts", static c => c.BlocksRaycasts, static (c, v) => c.BlocksRaycasts = v)
        .Bool("ignoreParentGroups", static c => c.IgnoreParentGroups, static (c, v) => c.IgnoreParentGroups = v);

    /// <summary>
    /// Custom takes no key, so ApplyPoints and SavePoints each name "points" themselves and must
    /// agree on it.
    /// </summary>
    private static readonly DocumentProperties<HitPolygon> HitPolygonSettings = new DocumentProperties<HitPolygon>()
        .Vector2("offset", static c => c.Offset, static (c, v) => c.Offset = v)
        .Custom(ApplyPoints, SavePoints);

    /// <summary>
    /// Graphic before the dot is the settings list above, not the component type of the same name.
    /// </summary>
    public static void ApplyGraphic(Graphic g, DocumentSettings s) => Graphic.Apply(g, s);

    public static void SaveGraphic(Graphic g, DocumentSettingsWriter w) => Graphic.Save(g, w);

    /// <summary>
    /// Covers the graphic settings too, through Include, so a derived image needs no separate
    /// ApplyGraphic call.
    /// </summary>
    public static void ApplyImage(Image image, DocumentSettings s) => Image.Apply(image, s);

    public static void SaveImage(Image image, DocumentSettingsWriter w) => Image.Save(image, w);

    public static void ApplyText(Text text, DocumentSettings s) => Text.Apply(text, s);

    public static void SaveText(Text text, DocumentSettingsWriter w) => Text.Save(text, w);

    /// <summary>
    /// The names given here are the type names that documents refer to, so changing one breaks
    /// documents that use it.
    /// </summary>
    internal static void RegisterBuiltIns()
    {
        Register("Canvas", static () => new Canvas(), CanvasSettings);
        Register("CanvasFit", static () => new CanvasFit(), CanvasFitSettings);
        Register("CanvasGroup", static () => new CanvasGroup(), CanvasGroupSettings);
        // Registered directly with only a factory, as there is no settings list to read or write
        // for it.
        ComponentRegistry.Register("RectMask", static () => new RectMask());
        Register("Image", static () => new Image(), Image);
        Register("Text", static () => new Text(), Text);
        Register("HitPolygon", static () => new HitPolygon(), HitPolygonSettings);
    }

    /// <summary>Registers a component type with the reading and writing of its settings list.</summary>
    internal static void Register<T, TSettings>(string typeName, Func<T> create, DocumentProperties<TSettings> settings)
        where T : TSettings
        where TSettings : Component =>
        ComponentRegistry.Register<T>(typeName, create, settings.Apply, settings.Save);

    private static void ApplyPoints(HitPolygon c, DocumentSettings s)
    {
        // A missing "points", or one that is not an array, leaves the component's current points
        // alone; an empty array replaces them with none.
        if (s.GetRaw("points") is JsonArray points)
        {
            var list = new Vector2[points.Count];
            for (var i = 0; i < points.Count; i++)
            {
                // Each point must be an array of exactly two: [[0,0],[10,0],[10,5]] gives three
                // vectors, while [[0,0],[1,2,3]] throws and reports point 1, counting from zero.
                list[i] = points[i] is JsonArray { Count: 2 } p
                    ? new Vector2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>())
                    : throw new InvalidDataException($"Document '{s.Context.DocumentName}': point {i} of HitPolygon on '{s.ObjectPath}' should be two numbers.");
            }

            // Assigned only once the whole list has been read, so a bad point leaves the old
            // polygon whole.
            c.Points = list;
        }
    }

    private static void SavePoints(HitPolygon c, DocumentSettingsWriter w)
    {
        var points = new JsonArray();
        foreach (var p in c.Points)
        {
            // Writes X then Y, the order ApplyPoints reads. The cast selects
            // JsonArray.Add(JsonNode) over the generic Add<T>, which would otherwise match a
            // JsonArray argument better.
            points.Add((JsonNode)new JsonArray(p.X, p.Y));
        }

        // Written even when there are no points, as an empty array, which ApplyPoints reads back
        // as an empty polygon.
        w.SetRaw("points", points);
    }
}
