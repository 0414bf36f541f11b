using Lanternfall.Engine;

namespace Lanternfall.Client.Update;

/// <summary>
/// The application's first scene: the update screen, made from its scene document. The App registers it with
/// <c>Scenes.Register(name, UpdateScene.Build)</c>; the screen loads the scene "Main" when it is done.
/// </summary>
public static class UpdateScene
{
    /// <summary>The name the screen's document (update/UpdateScene.json) is embedded under.</summary>
    public const string DocumentResource = "Lanternfall.Client.Update.UpdateScene.json";

    // The labels the document writes in the default language, by path under the screen's canvas, with their texts.
    private static readonly (string Path, string Key)[] Labels =
    [
        ("Title", ShellTexts.TitleNoneKey),
        ("Loading/Text", ShellTexts.LoadingKey),
        ("EnterButton/Text", ShellTexts.EnterKey),
        ("SettingsButton/Text", ShellTexts.RepairKey),
        ("Overlap/Health", ShellTexts.HealthNoticeKey),
        ("HotUpdateTips/Box/OkButton/Text", ShellTexts.OkKey),
        ("ResetPanel/Box/Body", ShellTexts.RepairQuestionKey),
        ("ResetPanel/Box/OkButton/Text", ShellTexts.OkKey),
        ("ResetPanel/Box/CancelButton/Text", ShellTexts.CancelKey),
        ("PopupPanel/Box/OkButton/Text", ShellTexts.OkKey),
    ];

    private static SceneDocument? document;

    /// <summary>
    /// The document of the screen, laid out for the 720 x 1280 reference screen: a night sky with hanging
    /// lanterns, the logo, the state title, the progress bar and count, the enter and repair buttons, the size
    /// prompt, the repair confirmation and the download error popup, all bound to <see cref="CHotUpdate"/> by id.
    /// Read from the assembly and parsed once.
    /// </summary>
    public static SceneDocument Document => document ??= DocumentJson.Parse(ReadDocument(), "Update");

    /// <summary>Builds the update screen into <paramref name="scene"/> (the scene being loaded).</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        RegisterComponents();
        var roots = DocumentLoader.Copy(Document);
        ApplyTexts(roots, ShellTexts.Current);
    }

    /// <summary>Writes the table's texts into the screen's labels (the document holds the default ones).</summary>
    public static void ApplyTexts(IReadOnlyList<SceneObject> roots, ShellTexts texts)
    {
        ArgumentNullException.ThrowIfNull(roots);
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var root in roots)
        {
            foreach (var (path, key) in Labels)
            {
                if (root.Placement.Find(path)?.SceneObject.FindComponent<Text>() is { } label)
                {
                    label.Value = texts[key];
                }
            }
        }
    }

    /// <summary>Makes the component types of the screen known to documents. Safe to call more than once.</summary>
    public static void RegisterComponents()
    {
        ComponentRegistry.Register<CHotUpdate>("CHotUpdate", static () => new CHotUpdate(), ApplyHotUpdate, SaveHotUpdate, ScriptAccess.None);
    }

    private static void ApplyHotUpdate(CHotUpdate c, DocumentSettings s)
    {
        c.title = Required<Text>(s, "title");
        c.settinsBtn = Required<Button>(s, "settinsBtn");
        c.progressBar = Required<Slider>(s, "progressBar");
        c.progressTxt = Required<Text>(s, "progressTxt");
        c.enterBtn = Required<Button>(s, "enterBtn");
        c.hotUpdateTips = RequiredObject(s, "hotUpdateTips");
        c.updateTipsTxt = Required<Text>(s, "updateTipsTxt");
        c.hotUpdateOkBtn = Required<Button>(s, "hotUpdateOkBtn");
        c.imgBg = s.FindComponent<Image>("imgBg");
        c.resetPanel = RequiredObject(s, "resetPanel");
        c.resetOkBtn = Required<Button>(s, "resetOkBtn");
        c.resetCancelBtn = Required<Button>(s, "resetCancelBtn");
        c.popupPanel = RequiredObject(s, "popupPanel");
        c.popupContent = Required<Text>(s, "popupContent");
        c.popupOkBtn = Required<Button>(s, "popupOkBtn");
        c.nodeLoading = RequiredObject(s, "nodeLoading");
        c.loadingTxt = Required<Text>(s, "loadingTxt");
        c.overlap = s.GetObject("overlap");
        c.canvasScaler = Required<CanvasFit>(s, "canvasScaler");
        c.noticeTxt = s.FindComponent<Text>("noticeTxt");
        c.speedTxt = s.FindComponent<Text>("speedTxt");
    }

    // The same bindings written back, so a saved screen loads into the same tree.
    private static void SaveHotUpdate(CHotUpdate c, DocumentSettingsWriter w)
    {
        w.SetComponent("title", c.title);
        w.SetComponent("settinsBtn", c.settinsBtn);
        w.SetComponent("progressBar", c.progressBar);
        w.SetComponent("progressTxt", c.progressTxt);
        w.SetComponent("enterBtn", c.enterBtn);
        w.SetObject("hotUpdateTips", c.hotUpdateTips);
        w.SetComponent("updateTipsTxt", c.updateTipsTxt);
        w.SetComponent("hotUpdateOkBtn", c.hotUpdateOkBtn);
        w.SetComponent("imgBg", c.imgBg);
        w.SetObject("resetPanel", c.resetPanel);
        w.SetComponent("resetOkBtn", c.resetOkBtn);
        w.SetComponent("resetCancelBtn", c.resetCancelBtn);
        w.SetObject("popupPanel", c.popupPanel);
        w.SetComponent("popupContent", c.popupContent);
        w.SetComponent("popupOkBtn", c.popupOkBtn);
        w.SetObject("nodeLoading", c.nodeLoading);
        w.SetComponent("loadingTxt", c.loadingTxt);
        w.SetObject("overlap", c.overlap);
        w.SetComponent("canvasScaler", c.canvasScaler);
        w.SetComponent("noticeTxt", c.noticeTxt);
        w.SetComponent("speedTxt", c.speedTxt);
    }

    private static string ReadDocument()
    {
        using var stream = typeof(UpdateScene).Assembly.GetManifestResourceStream(DocumentResource)
            ?? throw new InvalidDataException($"The update screen's document '{DocumentResource}' is not in {typeof(UpdateScene).Assembly.GetName().Name}.");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static T Required<T>(DocumentSettings s, string name)
        where T : class
        => s.FindComponent<T>(name) ?? throw Missing(s, name);

    private static SceneObject RequiredObject(DocumentSettings s, string name) => s.GetObject(name) ?? throw Missing(s, name);

    private static InvalidDataException Missing(DocumentSettings s, string name)
        => new($"Document '{s.Context.DocumentName}': {s.TypeName} on '{s.ObjectPath}' needs the setting '{name}'.");
}
