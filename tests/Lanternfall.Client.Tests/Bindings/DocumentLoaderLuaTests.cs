/*
 * Loads panel documents through the Lua loader and checks both what is built and what is left
 * behind when building fails. The constructor copies the demo's panels and art into the engine's
 * data folder and gives scripts the canvas as a global. Two tests build demo panels and run frames
 * to see particles rise and a list scroll under a drag. The theory over Unmakeable writes one
 * faulty document per case, expects a Lua error with a given text, and then looks for leftover
 * objects by name.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Tests.UI;
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Bindings;

/// <summary>Panel documents of the data folder made from Lua: the demo's own, and ones that cannot be made.</summary>
public sealed class DocumentLoaderLuaTests : EffectsFixture
{
    private readonly string data;

    public DocumentLoaderLuaTests()
    {
        // The fixture's engine gives the data folder; it exists only once the base has run.
        data = CGameUtil.DataPath;
        // The widget types have to be registered before a document that names them is loaded, as
        // an unregistered component type is an error.
        WidgetComponents.Register();
        var content = Path.Combine(RepositoryRoot(), "content", "game");
        foreach (var folder in new[] { "ui", "art" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(content, folder)))
            {
                Directory.CreateDirectory(Path.Combine(data, folder));
                File.Copy(file, Path.Combine(data, folder, Path.GetFileName(file)));
            }
        }

        Lua.SetGlobal("canvas", Canvas.SceneObject);
    }

    /// <summary>
    /// Each row holds the name to load, the JSON to write first (null writes no file) and a part of
    /// the expected message. A faulty document calls an object Broken or Outside, because the test
    /// searches for those names afterwards; a new row should do the same.
    /// </summary>
    public static TheoryData<string, string?, string> Unmakeable => new()
    {
        { "ui/Nope", null, "No panel document 'ui/Nope' in the content folder" },
        { "../Outside", "{ \"objects\": [ { \"name\": \"Outside\", \"rect\": {} } ] }", "No panel document '../Outside'" },
        { "ui/Broken", "{ \"objects\": [ { \"name\": \"Broken\", ", "Document 'Broken' is not valid JSON" },
        { "ui/Two", "{ \"objects\": [ { \"name\": \"Broken\", \"rect\": {} }, { \"name\": \"Two\", \"rect\": {} } ] }", "has 2 root objects; a panel has one" },
        {
            "ui/Unknown",
            "{ \"objects\": [ { \"name\": \"Broken\", \"rect\": {}, \"children\": [ { \"name\": \"Child\", \"rect\": {}, \"components\": [ { \"type\": \"Sparkles\" } ] } ] } ] }",
            "component type 'Sparkles' on 'Broken/Child' is not registered"
        },
        {
            // The root and its image exist by the time the child's reference fails: all of it must go again.
            "ui/Dangling",
            """
            { "objects": [ { "name": "Broken", "rect": {}, "components": [ { "type": "Image" } ], "children": [
                { "name": "Row", "rect": {}, "components": [ { "type": "Image" },
                  { "type": "ClickEffect", "settings": { "type": "Flash", "flashBackgroundView": "Broken/View" } } ] } ] } ] }
            """,
            "setting 'flashBackgroundView' of ClickEffect on 'Broken/Row' refers to 'Broken/View', which is no object of the document"
        },
        {
            // An effect that would take gigabytes is refused by name before anything is made for it.
            "ui/Sparks",
            """
            { "objects": [ { "name": "Broken", "rect": {}, "children": [ { "name": "Sparks", "rect": {}, "components": [
                { "type": "ParticleCloud", "settings": { "capacity": 2000000000, "rate": 10000000 } }, { "type": "ParticleDrawer" }, { "type": "UIParticleSystem" } ] } ] } ] }
            """,
            "Document 'Sparks': setting 'capacity' of ParticleCloud on 'Broken/Sparks' should be a count from 0 to 10000"
        },
    };

    [Fact]
    public void TheDemoPanelsAreMadeWithTheirEffectsAndAssets()
    {
        // The button panel is loaded twice, with and without a parent. Without one its root stays
        // parentless, and both copies must share one sprite instead of loading the image again.
        var r = Lua.DoString("""
            local card = SceneObject.CreateUI('Card', canvas.placement)
            local glow = DocumentLoader.LoadPanel('ui/ChestGlow', card.placement)
            local a = DocumentLoader.LoadPanel('ui/Button', canvas.placement)
            local b = DocumentLoader.LoadPanel('ui/Button')
            return glow.placement.parent == card.placement, glow.name, b.placement.parent == nil,
                a:FindComponent('Image').sprite == b:FindComponent('Image').sprite
            """);
        Assert.Equal([true, "ChestGlow", true, true], r);

        var sparks = SceneObject.Find("Sparks")!.FindComponent<UIParticleSystem>()!;
        Assert.True(sparks.Enabled);
        Assert.Equal("art/spark.png", sparks.particleTexture?.Name);
        Assert.Equal(new Vector4(16, 16, 16, 16), SceneObject.Find("Button")!.FindComponent<Image>()!.Sprite!.Border);
        Assert.Single(SceneObject.Find("Glow")!.FindComponent<UILoopEffect>()!.configs);

        // The sparks rise while the game plays, one quad each.
        Frames(60);
        // A quad has four vertices, so 40 vertices mean 10 sparks.
        var quads = sparks.Mesh.CurrentVertCount / 4;
        // The number alive depends on when sparks are born and die, so a range is checked and not
        // an exact count.
        Assert.InRange(quads, 4, 40);
    }

    [Theory]
    [InlineData(200f)]   // on the row itself, which flashes and hands the drag over
    [InlineData(594f)]   // on its Buy button, which only shrinks and lets the drag go up to the row
    public void DraggingAShopRowScrollsTheList(float x)
    {
        // The list gets 100 items, far more than fit on the screen, so that there is something to
        // scroll. The script also checks that a nested price text can be reached through an item.
        var r = Lua.DoString("""
            local shop = DocumentLoader.LoadPanel('ui/ShopList', canvas.placement)
            local list = shop:FindComponent('UIList')
            for n = 1, 100 do list:addItem(n) end
            list:refresh(false)
            return list.prefab.name, list:getItem(1).go.placement:Find('Price').sceneObject:FindComponent('UIRichText') ~= nil
            """);
        Assert.Equal(["Row", true], r);
        Frames(2);
        var content = (UIRect)SceneObject.Find("Content")!.Placement;
        // The point lies 8 + 128 + 60 = 196 pixels from the top edge, which on a screen 1280 high
        // is y 1084. Only x changes between the two cases.
        var second = new Vector2(x, Screen.Height - 8 - 128 - 60);
        // The colour at rest is noted before the drag, to compare the rows with afterwards.
        var rest = Children(content).First(go => go.IsShown).FindComponent<Image>()!.Color;

        Drag(second, second + new Vector2(0, 300), steps: 6);
        Frames(2);
        // The drag covers 300 pixels, but only more than 100 are asked for, so the test does not
        // depend on how much of the path is used up before scrolling starts.
        Assert.True(content.AnchorOffset.Y > 100, $"the list moved {content.AnchorOffset.Y} pixels");
        // A press that turns into a drag must not leave a row in its flash colour, so the children
        // are all compared with the colour at rest.
        Assert.All(Children(content).Select(go => go.FindComponent<Image>()!.Color), c => Assert.Equal(rest, c));
    }

    [Theory]
    [MemberData(nameof(Unmakeable))]
    public void A_panel_that_cannot_be_made_fails_clearly_and_leaves_nothing(string name, string? json, string message)
    {
        if (json is not null)
        {
            // The full path resolves the two dots, so the '../Outside' document really is written
            // beside the data folder. The loader has to refuse it although the file exists.
            var path = Path.GetFullPath(Path.Combine(data, name + ".json"));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
        }

        // The name is pasted into a Lua string in single quotes, so a case's name must not contain
        // a quote or a backslash.
        var e = Assert.Throws<LuaException>(() => Lua.DoString($"return DocumentLoader.LoadPanel('{name}', canvas.placement)"));
        Assert.Contains(message, e.Message);
        // The canvas shows whether anything stayed attached; the searches by name below also cover
        // objects that were made but never given a parent.
        Assert.Equal(0, Canvas.Placement.ChildTotal);
        Assert.Null(SceneObject.Find("Broken"));
        Assert.Null(SceneObject.Find("Outside"));
    }

    private static IEnumerable<SceneObject> Children(Placement t) => Enumerable.Range(0, t.ChildTotal).Select(i => t.ChildAt(i).SceneObject);

    private static string RepositoryRoot([CallerFilePath] string thisFile = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", ".."));
}
