using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// The log panel as a document (devtools/DebugPannel.json): one full-screen root holding the
/// <see cref="DebugPannel"/>, its list window with the row template at "Viewport/Content/Prefab", and its detail
/// window, laid out for the 720 x 1280 reference screen. A game places it under one of its canvases, or on a
/// canvas of its own above every other with <see cref="PlaceOnOwnCanvas"/>.
/// </summary>
public static class DebugPannelDocument
{
    public const string DocumentResource = "Lanternfall.Client.Devtools.DebugPannel.json";

    /// <summary>The name of the canvas <see cref="PlaceOnOwnCanvas"/> makes.</summary>
    public const string CanvasName = "DebugCanvas";

    /// <summary>Above the game's canvases, below the platform's own prompts.</summary>
    public const int DrawOrder = 10000;

    private static SceneDocument? document;

    public static SceneDocument Document => document ??= DocumentJson.Parse(ReadDocument(), "DebugPannel");

    /// <summary>Makes the panel's component type known to documents. Safe to call more than once.</summary>
    public static void RegisterComponents()
        => ComponentRegistry.Register<DebugPannel>("DebugPannel", static () => new DebugPannel(), Apply, Save, ScriptAccess.None);

    /// <summary>Places the panel under <paramref name="parent"/> (a UI object inside a canvas).</summary>
    public static DebugPannel Place(Placement parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RegisterComponents();
        return DocumentLoader.LoadPanel(Document, parent).FindComponent<DebugPannel>()!;
    }

    /// <summary>Places the panel on a canvas of its own, a root of the active scene.</summary>
    public static DebugPannel PlaceOnOwnCanvas()
    {
        var canvas = SceneObject.CreateUI(CanvasName);
        canvas.AttachComponent<Canvas>().DrawOrder = DrawOrder;
        canvas.AttachComponent<CanvasFit>().HeightWeight = 0f;
        return Place(canvas.Placement);
    }

    private static void Apply(DebugPannel p, DocumentSettings s)
    {
        p.parent = s.GetObject("parent");
        p.obj = s.GetObject("obj");
        p.obj2 = s.GetObject("obj2");
        p.txtDetail = s.FindComponent<Text>("txtDetail");
        p.bt1 = s.FindComponent<Button>("bt1");
        p.bt2 = s.FindComponent<Button>("bt2");
        p.bt3 = s.FindComponent<Button>("bt3");
    }

    private static void Save(DebugPannel p, DocumentSettingsWriter w)
    {
        w.SetObject("parent", p.parent);
        w.SetObject("obj", p.obj);
        w.SetObject("obj2", p.obj2);
        w.SetComponent("txtDetail", p.txtDetail);
        w.SetComponent("bt1", p.bt1);
        w.SetComponent("bt2", p.bt2);
        w.SetComponent("bt3", p.bt3);
    }

    private static string ReadDocument()
    {
        using var stream = typeof(DebugPannelDocument).Assembly.GetManifestResourceStream(DocumentResource)
            ?? throw new InvalidDataException($"The log panel's document '{DocumentResource}' is not in {typeof(DebugPannelDocument).Assembly.GetName().Name}.");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
