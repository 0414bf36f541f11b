using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// Makes the widgets known to documents: "EventSender", "Proxy", "UIButton", "UITab", "UITabs", "UIList",
/// "CUIBase" and "UIRichText" (a text's settings; its markup is read from "text" with "richText"). Settings: a list takes "direction" and "align" (member names), "padding" [left, right, top,
/// bottom], "spacing" [x, y], "poolSize", "maxSize", "refreshThreshold"; a tab takes "active", "inactive",
/// "content" (object references) and "selected"; a group takes "tabs", an array of references to objects
/// with a tab. Safe to call more than once.
/// </summary>
public static class WidgetComponents
{
    public static void Register()
    {
        ComponentRegistry.Register("EventSender", static () => new EventSender());
        ComponentRegistry.Register("Proxy", static () => new Proxy());
        ComponentRegistry.Register("UIButton", static () => new UIButton());
        ComponentRegistry.Register("CUIBase", static () => new CUIBase());
        ComponentRegistry.Register<UITab>("UITab", static () => new UITab(), ApplyTab);
        ComponentRegistry.Register<UITabs>("UITabs", static () => new UITabs(), ApplyTabs);
        ComponentRegistry.Register<UIList>("UIList", static () => new UIList(), ApplyList);
        ComponentRegistry.Register<UIRichText>("UIRichText", static () => new UIRichText(), EngineComponentSettings.Text.Apply, EngineComponentSettings.Text.Save);
    }

    private static void ApplyList(UIList list, DocumentSettings s)
    {
        list.direction = s.GetEnum("direction", list.direction);
        list.align = s.GetEnum("align", list.align);
        if (s.Has("padding"))
        {
            var p = s.GetVector4("padding");
            if (p != Vector4.Round(p))
            {
                throw new InvalidDataException($"Document '{s.Context.DocumentName}': setting 'padding' of UIList on '{s.ObjectPath}' should be whole numbers.");
            }

            list.padding = new RectPadding((int)p.X, (int)p.Y, (int)p.Z, (int)p.W);
        }

        list.spacing = s.GetVector2("spacing", list.spacing);
        list.poolSize = s.GetInt("poolSize", list.poolSize);
        list.maxSize = s.GetInt("maxSize", list.maxSize);
        list.refreshThreshold = s.GetNumber("refreshThreshold", list.refreshThreshold);
    }

    private static void ApplyTab(UITab tab, DocumentSettings s)
    {
        tab.active = s.GetObject("active");
        tab.inactive = s.GetObject("inactive");
        tab.content = s.GetObject("content");
        tab.selected = s.GetBool("selected", tab.selected);
    }

    private static void ApplyTabs(UITabs group, DocumentSettings s)
    {
        if (s.GetRaw("tabs") is not { } raw)
        {
            return;
        }

        if (raw is not JsonArray array)
        {
            throw new InvalidDataException($"Document '{s.Context.DocumentName}': setting 'tabs' of UITabs on '{s.ObjectPath}' should be an array of object references.");
        }

        var tabs = new UITab?[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not { } node || node.GetValueKind() != JsonValueKind.String)
            {
                continue;
            }

            var reference = node.GetValue<string>();
            var go = s.Context.Resolve(reference)
                ?? throw new InvalidDataException($"Document '{s.Context.DocumentName}': tab '{reference}' of UITabs on '{s.ObjectPath}' is no object of the document.");
            tabs[i] = go.FindComponent<UITab>()
                ?? throw new InvalidDataException($"Document '{s.Context.DocumentName}': tab '{reference}' of UITabs on '{s.ObjectPath}' has no UITab.");
        }

        group.tabs = tabs;
    }
}
