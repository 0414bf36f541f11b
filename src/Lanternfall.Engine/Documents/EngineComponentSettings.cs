/*
 * Maps the built-in components' properties to named document settings, so that a component can be
 * filled from a document and written back to one. Each settings list pairs a key with a getter and
 * a setter, and the image and text lists also take in the visual one. RegisterBuiltIns hands these
 * lists to ComponentRegistry through Register, which passes a list's Apply and Save as the two
 * callbacks. Hit polygon points are nested arrays, so a hand-written pair of methods reads and
 * writes them as raw JSON.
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
    /// Must stay above Image and Text: static fields initialize in textual order, so a list that
    /// includes this one from higher up would be given null. The keys are what documents contain,
    /// so changing one breaks documents that use it, while a C# property can be renamed freely. The
    /// "clipped" accessors cast to MaskedVisual, which throws for any other visual; the when
    /// condition limits that setting to the type that has it.
    /// </summary>
    public static readonly DocumentProperties<Visual> Visual = new DocumentProperties<Visual>()
        .Color("color", static g => g.Color, static (g, v) => g.Color = v)
        .Bool("takesPointer", static g => g.TakesPointer, static (g, v) => g.TakesPointer = v)
        .Material("material", static g => g.Material, static (g, v) => g.Material = v)
        .Bool("clipped", static g => ((MaskedVisual)g).Clipped, static (g, v) => ((MaskedVisual)g).Clipped = v, when: static g => g is MaskedVisual);

    public static readonly DocumentProperties<Image> Image = new DocumentProperties<Image>()
        .Include(Visual)
        .Sprite("sprite", static i => i.Sprite, static (i, v) => i.Sprite = v)
        .Enum("type", static i => i.Type, static (i, v) => i.Type = v)
        .Bool("fillMiddle", static i => i.FillMiddle, static (i, v) => i.FillMiddle = v);

    public static readonly DocumentProperties<Text> Text = new DocumentProperties<Text>()
        .Include(Visual)
        .String("text", static t => t.Value, static (t, v) => t.Value = v)
        .Font("font", static t => t.Font, static (t, v) => t.Font = v)
        .Int("fontSize", static t => t.FontSize, static (t, v) => t.FontSize = v)
        .Enum("typeStyle", static t => t.TypeStyle, static (t, v) => t.TypeStyle = v)
        .Float("lineSpacing", static t => t.LineSpacing, static (t, v) => t.LineSpacing = v)
        .Bool("richText", static t => t.ReadsTags, static (t, v) => t.ReadsTags = v)
        .Enum("alignment", static t => t.Alignment, static (t, v) => t.Alignment = v)
        .Enum("widthOverflow", static t => t.WidthOverflow, static (t, v) => t.WidthOverflow = v)
        .Enum("heightOverflow", static t => t.HeightOverflow, static (t, v) => t.HeightOverflow = v);

    /// <summary>
    /// This "zoom" belongs to the Canvas entry alone; CanvasFit has its own setting with the same
    /// key, and the two lists are registered separately.
    /// </summary>
    private static readonly DocumentProperties<Canvas> CanvasSettings = new DocumentProperties<Canvas>()
        .Int("drawOrder", static c => c.DrawOrder, static (c, v) => c.DrawOrder = v)
        .Float("zoom", static c => c.Zoom, static (c, v) => c.Zoom = v);

    private static readonly DocumentProperties<CanvasFit> CanvasFitSettings = new DocumentProperties<CanvasFit>()
        .Enum("fitRule", static c => c.FitRuleKind, static (c, v) => c.FitRuleKind = v)
        .Vector2("designSize", static c => c.DesignSize, static (c, v) => c.DesignSize = v)
        .Enum("matchRule", static c => c.MatchRuleKind, static (c, v) => c.MatchRuleKind = v)
        .Float("heightWeight", static c => c.HeightWeight, static (c, v) => c.HeightWeight = v)
        .Float("zoom", static c => c.Zoom, static (c, v) => c.Zoom = v);

    private static readonly DocumentProperties<UIGroup> CanvasGroupSettings = new DocumentProperties<UIGroup>()
        .Float("alpha", static c => c.Alpha, static (c, v) => c.Alpha = v)
        .Bool("usable", static c => c.Usable, static (c, v) => c.Usable = v)
        .Bool("takesPointer", static c => c.TakesPointer, static (c, v) => c.TakesPointer = v)
        .Bool("standsAlone", static c => c.StandsAlone, static (c, v) => c.StandsAlone = v);

    private static readonly DocumentProperties<HitPolygon> HitPolygonSettings = new DocumentProperties<HitPolygon>()
        .Vector2("offset", static c => c.Offset, static (c, v) => c.Offset = v)
        .Custom(ApplyPoints, SavePoints);

    public static void ApplyVisual(Visual g, DocumentSettings s) => Visual.Apply(g, s);

    public static void SaveVisual(Visual g, DocumentSettingsWriter w) => Visual.Save(g, w);

    /// <summary>
    /// Covers the included visual settings as well, so a derived component calls this alone and not
    /// ApplyVisual too.
    /// </summary>
    public static void ApplyImage(Image image, DocumentSettings s) => Image.Apply(image, s);

    public static void SaveImage(Image image, DocumentSettingsWriter w) => Image.Save(image, w);

    public static void ApplyText(Text text, DocumentSettings s) => Text.Apply(text, s);

    public static void SaveText(Text text, DocumentSettingsWriter w) => Text.Save(text, w);

    internal static void RegisterBuiltIns()
    {
        Register("Canvas", static () => new Canvas(), CanvasSettings);
        Register("CanvasFit", static () => new CanvasFit(), CanvasFitSettings);
        Register("UIGroup", static () => new UIGroup(), CanvasGroupSettings);
        // Has no settings list, so it goes straight to the registry instead of through Register.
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

    /// <summary>
    /// A missing "points" key, or a value that is not an array, leaves the component's points as
    /// they were; an empty array replaces them with none.
    /// </summary>
    private static void ApplyPoints(HitPolygon c, DocumentSettings s)
    {
        if (s.GetRaw("points") is JsonArray points)
        {
            var list = new Vector2[points.Count];
            for (var i = 0; i < points.Count; i++)
            {
                // Each point must be an array of exactly two elements: [[0,0],[4,0],[4,3]] gives
                // three vectors, while [[0,0],[4,0,1]] throws and names point 1, counting from
                // zero.
                list[i] = points[i] is JsonArray { Count: 2 } p
                    ? new Vector2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>())
                    : throw new InvalidDataException($"Document '{s.Context.DocumentName}': point {i} of HitPolygon on '{s.ObjectPath}' should be two numbers.");
            }

            // Assigned only after the whole list has been read, so a malformed point throws
            // without leaving the polygon half replaced.
            c.Points = list;
        }
    }

    private static void SavePoints(HitPolygon c, DocumentSettingsWriter w)
    {
        var points = new JsonArray();
        foreach (var p in c.Points)
        {
            // The cast selects Add(JsonNode) over the generic Add<T>, which overload resolution
            // would otherwise prefer for a JsonArray and which is not suited to trimming or native
            // AOT.
            points.Add((JsonNode)new JsonArray(p.X, p.Y));
        }

        // Written even when there are no points, as an empty array, which ApplyPoints reads back
        // as an empty list.
        w.SetRaw("points", points);
    }
}
