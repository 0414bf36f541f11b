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
    public static void ApplyGraphic(Graphic g, DocumentSettings s)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(s);
        g.Color = s.GetColor("color", g.Color);
        g.RaycastTarget = s.GetBool("raycastTarget", g.RaycastTarget);
        if (s.Has("material"))
        {
            g.Material = s.GetMaterial("material");
        }

        if (g is MaskedGraphic m)
        {
            m.Maskable = s.GetBool("maskable", m.Maskable);
        }
    }

    public static void SaveGraphic(Graphic g, DocumentSettingsWriter w)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(w);
        w.Set("color", g.Color);
        w.Set("raycastTarget", g.RaycastTarget);
        w.SetMaterial("material", g.Material);
        if (g is MaskedGraphic m)
        {
            w.Set("maskable", m.Maskable);
        }
    }

    public static void ApplyImage(Image image, DocumentSettings s)
    {
        ApplyGraphic(image, s);
        if (s.Has("sprite"))
        {
            image.Sprite = s.GetSprite("sprite");
        }

        image.Type = s.GetEnum("type", image.Type);
        image.FillCenter = s.GetBool("fillCenter", image.FillCenter);
    }

    public static void SaveImage(Image image, DocumentSettingsWriter w)
    {
        SaveGraphic(image, w);
        w.SetAsset("sprite", image.Sprite);
        w.SetEnum("type", image.Type);
        w.Set("fillCenter", image.FillCenter);
    }

    public static void ApplyText(Text text, DocumentSettings s)
    {
        ApplyGraphic(text, s);
        text.Value = s.GetString("text", text.Value) ?? string.Empty;
        if (s.Has("font"))
        {
            text.Font = s.GetFont("font");
        }

        text.FontSize = s.GetInt("fontSize", text.FontSize);
        text.FontStyle = s.GetEnum("fontStyle", text.FontStyle);
        text.LineSpacing = s.GetFloat("lineSpacing", text.LineSpacing);
        text.SupportRichText = s.GetBool("richText", text.SupportRichText);
        text.Alignment = s.GetEnum("alignment", text.Alignment);
        text.HorizontalOverflow = s.GetEnum("horizontalOverflow", text.HorizontalOverflow);
        text.VerticalOverflow = s.GetEnum("verticalOverflow", text.VerticalOverflow);
    }

    public static void SaveText(Text text, DocumentSettingsWriter w)
    {
        SaveGraphic(text, w);
        w.Set("text", text.Value);
        w.SetAsset("font", text.Font);
        w.Set("fontSize", text.FontSize);
        w.SetEnum("fontStyle", text.FontStyle);
        w.Set("lineSpacing", text.LineSpacing);
        w.Set("richText", text.SupportRichText);
        w.SetEnum("alignment", text.Alignment);
        w.SetEnum("horizontalOverflow", text.HorizontalOverflow);
        w.SetEnum("verticalOverflow", text.VerticalOverflow);
    }

    internal static void RegisterBuiltIns()
    {
        ComponentRegistry.Register(
            "Canvas",
            static () => new Canvas(),
            static (c, s) =>
            {
                c.SortingOrder = s.GetInt("sortingOrder", c.SortingOrder);
                c.ScaleFactor = s.GetFloat("scaleFactor", c.ScaleFactor);
            },
            static (c, w) =>
            {
                w.Set("sortingOrder", c.SortingOrder);
                w.Set("scaleFactor", c.ScaleFactor);
            });
        ComponentRegistry.Register(
            "CanvasFit",
            static () => new CanvasFit(),
            static (c, s) =>
            {
                c.FitScaleMode = s.GetEnum("uiScaleMode", c.FitScaleMode);
                c.ReferenceResolution = s.GetVector2("referenceResolution", c.ReferenceResolution);
                c.FitMatchMode = s.GetEnum("screenMatchMode", c.FitMatchMode);
                c.MatchWidthOrHeight = s.GetFloat("matchWidthOrHeight", c.MatchWidthOrHeight);
                c.ScaleFactor = s.GetFloat("scaleFactor", c.ScaleFactor);
            },
            static (c, w) =>
            {
                w.SetEnum("uiScaleMode", c.FitScaleMode);
                w.Set("referenceResolution", c.ReferenceResolution);
                w.SetEnum("screenMatchMode", c.FitMatchMode);
                w.Set("matchWidthOrHeight", c.MatchWidthOrHeight);
                w.Set("scaleFactor", c.ScaleFactor);
            });
        ComponentRegistry.Register(
            "CanvasGroup",
            static () => new CanvasGroup(),
            static (c, s) =>
            {
                c.Alpha = s.GetFloat("alpha", c.Alpha);
                c.Interactable = s.GetBool("interactable", c.Interactable);
                c.BlocksRaycasts = s.GetBool("blocksRaycasts", c.BlocksRaycasts);
                c.IgnoreParentGroups = s.GetBool("ignoreParentGroups", c.IgnoreParentGroups);
            },
            static (c, w) =>
            {
                w.Set("alpha", c.Alpha);
                w.Set("interactable", c.Interactable);
                w.Set("blocksRaycasts", c.BlocksRaycasts);
                w.Set("ignoreParentGroups", c.IgnoreParentGroups);
            });
        ComponentRegistry.Register("RectMask", static () => new RectMask());
        ComponentRegistry.Register("Image", static () => new Image(), ApplyImage, SaveImage);
        ComponentRegistry.Register("Text", static () => new Text(), ApplyText, SaveText);
        ComponentRegistry.Register(
            "HitPolygon",
            static () => new HitPolygon(),
            static (c, s) =>
            {
                c.Offset = s.GetVector2("offset", c.Offset);
                if (s.GetRaw("points") is JsonArray points)
                {
                    var list = new Vector2[points.Count];
                    for (var i = 0; i < points.Count; i++)
                    {
                        list[i] = points[i] is JsonArray { Count: 2 } p
                            ? new Vector2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>())
                            : throw new InvalidDataException($"Document '{s.Context.DocumentName}': point {i} of HitPolygon on '{s.ObjectPath}' should be two numbers.");
                    }

                    c.Points = list;
                }
            },
            static (c, w) =>
            {
                w.Set("offset", c.Offset);
                var points = new JsonArray();
                foreach (var p in c.Points)
                {
                    points.Add((JsonNode)new JsonArray(p.X, p.Y));
                }

                w.SetRaw("points", points);
            });
    }
}
