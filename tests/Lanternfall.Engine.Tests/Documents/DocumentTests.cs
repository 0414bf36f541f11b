/*
 * Takes panel documents through parsing, loading, saving and copying, and checks that trees,
 * settings and references survive and that bad input is refused with a usable message. The usual
 * path is DocumentJson, then DocumentLoader, then DocumentWriter and back to JSON text, where two
 * saved texts can be compared. Other tests build a scene from a document or read one out of a
 * zipped content bundle. PointerHolder and Spinner exist for these tests and must be registered
 * with ComponentRegistry before a document that uses them is loaded.
 */
using System.IO.Compression;
using System.Numerics;

namespace Lanternfall.Engine.Tests.Documents;

public sealed class DocumentTests : EngineFixture
{
    /// <summary>
    /// Tests run from a build output folder, so this climbs from there towards the drive's root
    /// until a parent contains the file in the source tree. It throws if no parent does, for
    /// instance when the output is placed outside the repository.
    /// </summary>
    internal static string TestPanelPath
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "Lanternfall.Engine.Tests", "Documents", "TestPanel.json");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new FileNotFoundException("TestPanel.json not found above " + AppContext.BaseDirectory);
        }
    }

    [Fact]
    public void TestPanelLoadsDrawsAndSavesBackToTheSameDocument()
    {
        var doc = DocumentJson.Load(TestPanelPath);
        var roots = DocumentLoader.Copy(doc);
        var canvas = Assert.Single(roots);
        Frames(1);

        Assert.Equal(["Background", "Title", "Card", "Body", "Overflow", "Faded", "Label", "Progress", "Fill"], UISystem.Visuals.Select(g => g.Name));
        var fill = (UIRect)canvas.Placement.Find("Progress/Fill")!;
        // The fill covers 0.6 of a bar 600 wide, so its width is 360.
        Assert.Equal(new Vector2(600f * 0.6f, 24f), fill.Rect.Size);
        var title = canvas.Placement.Find("Title")!.SceneObject.FindComponent<Engine.Text>()!;
        Assert.Equal("检测中 Lanternfall", title.Value);
        Assert.Equal(TextAlign.Middle, title.Alignment);
        Assert.True(UISystem.DrawList.BatchCount > 3);

        // The saved text is compared with a second save made after destroying and reloading the
        // panel, so formatting in the hand-written file does not matter.
        var saved = DocumentWriter.Save("TestPanel", canvas);
        var json = DocumentJson.Serialize(saved);
        EngineObject.DestroyAtOnce(canvas);
        var again = DocumentLoader.Copy(DocumentJson.Parse(json));
        Assert.Equal(json, DocumentJson.Serialize(DocumentWriter.Save("TestPanel", [.. again])));
    }

    [Fact]
    public void RoundTripKeepsTreePlacementComponentsAndReferences()
    {
        var root = SceneObject.CreateUI("Root");
        root.AttachComponent<Canvas>().DrawOrder = 3;
        var panel = SceneObject.CreateUI("Panel", root.Placement);
        var rt = (UIRect)panel.Placement;
        rt.AnchorLow = new Vector2(0.1f, 0.2f);
        rt.AnchorHigh = new Vector2(0.9f, 0.8f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.Extent = new Vector2(-4f, 6f);
        rt.AnchorOffset = new Vector2(7f, -8f);
        rt.Scale = new Vector3(2f, 2f, 1f);
        rt.AnglesInParent = new Vector3(0f, 0f, 30f);
        panel.AttachComponent<UIGroup>().Alpha = 0.25f;
        // The order of creation matters below: under Panel, Hidden is child 0, the text Label is
        // child 1 and the image Label is child 2.
        var hidden = SceneObject.CreateUI("Hidden", panel.Placement);
        hidden.SetShown(false);
        var label = SceneObject.CreateUI("Label", panel.Placement).AttachComponent<Engine.Text>();
        label.Value = "你好";
        label.Enabled = false;
        // Has the same name as its sibling, so the path Root/Panel/Label no longer identifies one
        // object.
        var twin = SceneObject.CreateUI("Label", panel.Placement).AttachComponent<Image>();
        twin.Color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // A plain object among UI objects, made without a rect. It must come back with an ordinary
        // Placement, not a UIRect.
        var world = new SceneObject("World", root.Placement);
        world.Placement.PositionInParent = new Vector3(1f, 2f, 3f);
        // Sits on the root but points at objects further down, so the loader can resolve its
        // references only when those exist.
        var pointer = root.AttachComponent<PointerHolder>();
        pointer.Target = twin;
        pointer.Other = label.SceneObject;

        // Has to run before Save as well as before Copy, because the registration holds both the
        // reading and the writing of the component's settings.
        RegisterPointerHolder();
        var json = DocumentJson.Serialize(DocumentWriter.Save("t", root));
        var copy = Assert.Single(DocumentLoader.Copy(DocumentJson.Parse(json)));

        var p = (UIRect)copy.Placement.Find("Panel")!;
        Assert.Equal(rt.AnchorLow, p.AnchorLow);
        Assert.Equal(rt.AnchorHigh, p.AnchorHigh);
        Assert.Equal(rt.Pivot, p.Pivot);
        Assert.Equal(rt.Extent, p.Extent);
        Assert.Equal(rt.AnchorOffset, p.AnchorOffset);
        Assert.Equal(rt.Scale, p.Scale);
        // Compared to three decimals, while the values around it must match exactly.
        Assert.Equal(30f, p.AnglesInParent.Z, 3);
        Assert.Equal(0.25f, p.SceneObject.FindComponent<UIGroup>()!.Alpha);
        Assert.False(p.Find("Hidden")!.SceneObject.IsShown);
        Assert.False(p.ChildAt(1).SceneObject.FindComponent<Engine.Text>()!.Enabled);
        Assert.Equal(3, copy.FindComponent<Canvas>()!.DrawOrder);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Placement.Find("World")!.PositionInParent);
        Assert.IsNotType<UIRect>(copy.Placement.Find("World"));

        // Two siblings named "Label": the reference to the second needs an id, and finds it.
        var held = copy.FindComponent<PointerHolder>()!;
        // Target and Other share one path by name, so these two checks fail if a reference falls
        // back to the first match.
        Assert.Same(p.ChildAt(2).SceneObject.FindComponent<Image>(), held.Target);
        Assert.Equal(twin.Color, held.Target!.Color);
        Assert.Same(p.ChildAt(1).SceneObject, held.Other);
        // The ambiguous reference is written as an id with a leading # in place of a path.
        Assert.Contains("\"#o1\"", json);
    }

    /// <summary>
    /// A refers to its child B, which comes later in the document. OnCreate on A must already find
    /// B together with its Image, so waking an object as soon as it is built would fail here.
    /// </summary>
    [Fact]
    public void ObjectsWakeOnlyAfterAllSettingsAreApplied()
    {
        RegisterPointerHolder();
        const string json = """
        { "objects": [ { "name": "A", "rect": {}, "components": [
            { "type": "test.PointerHolder", "settings": { "other": "A/B" } } ],
          "children": [ { "name": "B", "rect": {}, "components": [ { "type": "Image" } ] } ] } ] }
        """;
        var a = Assert.Single(DocumentLoader.Copy(DocumentJson.Parse(json)));
        var holder = a.FindComponent<PointerHolder>()!;
        Assert.True(holder.OtherSeenInOnCreate);
    }

    /// <summary>
    /// Each case pairs a document with part of the message expected for it. They cover unknown
    /// types, settings, fields and shaders, values of the wrong kind or count, a reference that
    /// leads nowhere, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "component type 'Nope' on 'A' is not registered")]
    [InlineData("""{ "objects": [ { "name": "A", "rect": { "pivot": [1] } } ] }""", "'pivot' of 'A' should have 2 numbers")]
    [InlineData("""{ "objects": [ { "name": "A", "rect": {}, "components": [ { "type": "Text", "settings": { "fontSize": "big" } } ] } ] }""", "setting 'fontSize' of Text on 'A' should be a number")]
    [InlineData("""{ "objects": [ { "name": "A", "rect": {}, "components": [ { "type": "Image", "settings": { "color": "#12" } } ] } ] }""", "setting 'color' of Image on 'A' should be a colour")]
    [InlineData("""{ "objects": [ { "name": "A", "rect": {}, "components": [ { "type": "Text", "settings": { "alignment": "Sideways" } } ] } ] }""", "should be one of TopLeft")]
    [InlineData("""{ "objects": [ { "name": "A", "rect": {}, "components": [ { "type": "test.PointerHolder", "settings": { "other": "A/Missing" } } ] } ] }""", "refers to 'A/Missing', which is no object")]
    [InlineData("""{ "objects": [ { "name": "A", "rect": {}, "components": [ { "type": "Image", "settings": { "material": "No/Such" } } ] } ] }""", "names shader 'No/Such'")]
    [InlineData("""{ "objects": [ { "name": "A", "rect": { "extant": [1, 2] } } ] }""", "'extant' could not be mapped")]
    [InlineData("""{ "objects": [ { "name": "A", "rect": {}, "components": [ { "type": "Text", "settings": { "fontSize": 20, "supportRichText": true } } ] } ] }""", "Text on 'A' has no setting 'supportRichText'")]
    [InlineData("""{ "objects": [ { "name": "A", "rect": {}, "components": [ { "type": "UIGroup", "settings": { "alpha": 0.5 } }, { "type": "Canvas", "settings": { "sortingOrder": 2 } } ] } ] }""", "Canvas on 'A' has no setting 'sortingOrder'")]
    [InlineData("""{ "objects": [ ] ,""", "is not valid JSON")]
    public void Bad_documents_fail_with_a_clear_message_and_leave_nothing(string json, string message)
    {
        RegisterPointerHolder();
        // Counted before and after, so that a load that fails halfway must not leave a root object
        // in the scene.
        var before = Scenes.CurrentScene.RootObjects.Count;
        // Parsing and loading both run inside the lambda, so a document may be refused at either
        // step as long as the exception is an InvalidDataException.
        var e = Assert.Throws<InvalidDataException>(() => DocumentLoader.Copy(DocumentJson.Parse(json, "bad")));
        Assert.Contains(message, e.Message);
        Assert.Equal(before, Scenes.CurrentScene.RootObjects.Count);
    }

    [Fact]
    public void A_setting_named_twice_fails_naming_the_document_the_component_and_the_name()
    {
        // Found by fuzzing (fuzz/corpus/documents): a repeated name made the component's first setting lookup
        // throw an ArgumentException that named neither the document nor the setting.
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fuzz", "settings-named-twice.json"));
        var before = Scenes.CurrentScene.RootObjects.Count;
        var e = Assert.Throws<InvalidDataException>(() => DocumentLoader.Copy(DocumentJson.Parse(json, "twice")));
        // The comparison is ordinal, so the lower-case "twice" given to Parse would not satisfy
        // the expected 'Twice'.
        Assert.StartsWith("Document 'Twice': the settings of ParticleCloud on 'Twice' give a name twice (", e.Message, StringComparison.Ordinal);
        Assert.Contains("startSpeed", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, Scenes.CurrentScene.RootObjects.Count);
    }

    [Fact]
    public void LoadedPanelsCopyLikeAnyObject()
    {
        var panel = DocumentLoader.LoadPanel(DocumentJson.Load(TestPanelPath));
        var copy = EngineObject.Copy(panel);
        var a = DocumentJson.Serialize(DocumentWriter.Save("x", panel));
        // The name is part of the saved text, so the copy takes the panel's name before the two
        // are compared.
        copy.Name = panel.Name;
        var b = DocumentJson.Serialize(DocumentWriter.Save("x", copy));
        Assert.Equal(a, b);
    }

    [Fact]
    public void SceneRegisteredFromADocumentBuildsOnLoad()
    {
        // Registering only ties the name to the document; the test expects the objects once
        // Scenes.Load has run.
        DocumentLoader.RegisterScene("Doc", DocumentJson.Load(TestPanelPath));
        Scenes.Load("Doc");
        Assert.Equal("Doc", Scenes.CurrentScene.Name);
        Assert.Equal("Canvas", Assert.Single(Scenes.CurrentScene.RootObjects).Name);
    }

    [Fact]
    public void BundleLoadsInTheBackgroundAndServesDocumentsAndSprites()
    {
        var path = Path.Combine(DataDir, "ui.bundle");
        // The archive must be disposed before it is opened as a bundle, because a zip's directory
        // is written at the end.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            var tex = new Texture(2, 2);
            zip.CreateEntryFromFile(TestPanelPath, "panels/TestPanel.json");
            // An archive in Create mode allows one open entry at a time, so each stream is closed
            // before the next entry is created.
            using (var s = zip.CreateEntry("ui/Dot.png").Open())
            {
                s.Write(Lanternfall.Engine.Tests.Assets.TexturePngTests.TinyPng);
            }

            using (var s = zip.CreateEntry("panels/Icon.json").Open())
            {
                s.Write("""{ "objects": [ { "name": "Icon", "rect": {}, "components": [ { "type": "Image", "settings": { "sprite": "ui/dot" } } ] } ] }"""u8);
            }

            EngineObject.DestroyAtOnce(tex);
        }

        var request = ContentBundle.OpenAsync(path);
        // Waits for at most 200 rounds of one frame and 5 ms, at least a second in all, so a load
        // that never finishes fails the test and does not hang it.
        for (var i = 0; i < 200 && !request.IsDone; i++)
        {
            Frames(1);
            Thread.Sleep(5);
        }

        Assert.True(request.IsDone);
        var bundle = request.ContentBundle!;
        // The entry was stored as panels/TestPanel.json, so lookup ignores case. The calls below
        // also leave out the extension.
        Assert.True(bundle.Contains("panels/testpanel.json"));
        var icon = DocumentLoader.LoadPanel(bundle.LoadDocument("panels/Icon")!, null, bundle);
        // The document asks for "ui/dot" and gets the entry ui/Dot.png. Loading it again under
        // another spelling must return the same sprite object, not a second one.
        var sprite = icon.FindComponent<Image>()!.Sprite!;
        Assert.Equal("ui/Dot.png", sprite.Name);
        Assert.Same(sprite, bundle.LoadSprite("ui/Dot"));
        // The top-left texel has y = 1 here, so rows count upwards from the bottom.
        Assert.Equal(new Color8(255, 0, 0, 255), sprite.Texture.GetPixel(0, 1)); // top-left texel of the PNG is red

        // A missing file does not throw: the request still finishes, with a null ContentBundle and
        // the reason in Error.
        var missing = ContentBundle.OpenAsync(Path.Combine(DataDir, "none.bundle"));
        for (var i = 0; i < 200 && !missing.IsDone; i++)
        {
            Frames(1);
            Thread.Sleep(5);
        }

        Assert.Null(missing.ContentBundle);
        Assert.Contains("Cannot load content bundle", missing.Error);
    }

    [Fact]
    public void MissingAssetsAreLoggedAndTheRestLoads()
    {
        // The color comes after the missing sprite, so the check on it shows that loading carried
        // on past the failed setting. An unknown shader, by contrast, makes the whole load fail.
        const string json = """{ "objects": [ { "name": "A", "rect": {}, "components": [ { "type": "Image", "settings": { "sprite": "nope", "color": "#ff0000" } } ] } ] }""";
        var a = Assert.Single(DocumentLoader.Copy(DocumentJson.Parse(json, "m")));
        Assert.Null(a.FindComponent<Image>()!.Sprite);
        Assert.Equal(new Color(1, 0, 0, 1), a.FindComponent<Image>()!.Color);
        Assert.Contains(Logged, l => l.Type == LogType.Error && l.Message.Contains("no sprite 'nope'"));
    }

    [Fact]
    public void ADerivedComponentReadsAndWritesItsBaseSettingsAndItsOwnFromOneList()
    {
        // Include puts the Image settings ahead of speed in one list, and that list both applies
        // and saves, so reading and writing cannot drift apart.
        var settings = new DocumentProperties<Spinner>()
            .Include(EngineComponentSettings.Image)
            .Float("speed", static c => c.Speed, static (c, v) => c.Speed = v);
        ComponentRegistry.Register("test.Spinner", static () => new Spinner(), settings.Apply, settings.Save);
        const string json = """{ "objects": [ { "name": "S", "rect": {}, "components": [ { "type": "test.Spinner", "settings": { "color": "#00ff00", "fillMiddle": false, "speed": 2.5 } } ] } ] }""";
        var spinner = Assert.Single(DocumentLoader.Copy(DocumentJson.Parse(json, "s"))).FindComponent<Spinner>()!;
        Assert.Equal((new Color(0, 1, 0, 1), false, 2.5f), (spinner.Color, spinner.FillMiddle, spinner.Speed));

        var saved = DocumentWriter.Save("s", spinner.SceneObject).Objects[0].Components![0].Settings!;
        // Keys come out in the order of the list, base settings first. takesPointer, clipped and
        // type were not in the document but are written all the same, while a null sprite or
        // material is left out.
        Assert.Equal(["color", "takesPointer", "clipped", "type", "fillMiddle", "speed"], saved.Select(p => p.Key)); // no sprite or material to name
    }

    /// <summary>
    /// The names used for reading and for writing must agree, or a saved reference would not be
    /// found on loading. Target is resolved to an Image on the object named, Other to the object
    /// itself.
    /// </summary>
    private static void RegisterPointerHolder() => ComponentRegistry.Register(
        "test.PointerHolder",
        static () => new PointerHolder(),
        static (c, s) =>
        {
            c.Target = s.FindComponent<Image>("target");
            c.Other = s.GetObject("other");
        },
        static (c, w) =>
        {
            w.SetComponent("target", c.Target);
            w.SetObject("other", c.Other);
        });

    private sealed class PointerHolder : Component
    {
        public Image? Target { get; set; }

        public SceneObject? Other { get; set; }

        /// <summary>
        /// Records what OnCreate could see at that moment; a check made after loading could not
        /// tell whether the reference had arrived in time.
        /// </summary>
        public bool OtherSeenInOnCreate { get; private set; }

        protected internal override void OnCreate() => OtherSeenInOnCreate = Other is not null && Other.FindComponent<Image>() is not null;

        /// <summary>
        /// Both references go through context.Map and are not assigned directly, so that the copy
        /// context can decide which object the copy should point at.
        /// </summary>
        protected internal override void CopyFrom(Component source, CopyContext context)
        {
            base.CopyFrom(source, context);
            var s = (PointerHolder)source;
            Target = context.Map(s.Target);
            Other = context.Map(s.Other);
        }
    }

    /// <summary>
    /// Adds one setting to Image, which is enough to show inherited and own settings side by side.
    /// </summary>
    private sealed class Spinner : Image
    {
        public float Speed { get; set; }
    }
}
