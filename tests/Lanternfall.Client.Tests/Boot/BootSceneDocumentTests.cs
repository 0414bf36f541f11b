using Lanternfall.Client.Boot;
using Lanternfall.Client.Update;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Boot;

/// <summary>The two boot scenes are scene documents: loading one gives its tree, and saving that tree gives it back.</summary>
public sealed class BootSceneDocumentTests
{
    [Fact]
    public void LoadingMainBuildsTheBootObjectFromItsDocument()
    {
        using var h = new BootHarness("luaMain = {} function luaMain.start() started = true end");
        h.LoadMain();
        h.Frames(1);

        var root = Assert.Single(Scenes.CurrentScene.RootObjects);
        Assert.Equal(Shape(ClientScenes.MainDocument.Objects[0]), Shape(root));
        Assert.Same(CMain.Inst, root.FindComponent<CMain>());
        Assert.Equal(true, h.Lua.GetGlobal("started"));
    }

    [Theory]
    [InlineData("Main")]
    [InlineData("Update")]
    public void SavingALoadedBootSceneGivesADocumentOfTheSameTree(string scene)
    {
        using var h = new BootHarness("luaMain = {}");
        ClientScenes.RegisterComponents();
        UpdateScene.RegisterComponents();
        var document = scene == "Main" ? ClientScenes.MainDocument : UpdateScene.Document;

        // Under an inactive holder nothing wakes: no Lua host, no update run, just the trees.
        var holder = new SceneObject("holder");
        holder.SetShown(false);
        var first = DocumentLoader.Copy(document, holder.Placement);
        var saved = DocumentJson.Serialize(DocumentWriter.Save(scene, [.. first]));
        var second = DocumentLoader.Copy(DocumentJson.Parse(saved, scene), holder.Placement);

        Assert.Equal(document.Objects.Select(Shape), second.Select(Shape));
        Assert.Equal(saved, DocumentJson.Serialize(DocumentWriter.Save(scene, [.. second])));
        if (scene == "Update")
        {
            // The screen's bindings point into the tree they were loaded with, not the one they were saved from.
            var screen = second[0].FindComponent<CHotUpdate>()!;
            Assert.Same(second[0].FindComponent<CanvasFit>(), screen.canvasScaler);
            foreach (var bound in new Component[] { screen.title, screen.progressBar, screen.enterBtn, screen.popupContent, screen.loadingTxt })
            {
                Assert.Same(second[0].Placement, RootBelow(bound.Placement, holder.Placement));
            }
        }
    }

    /// <summary>Names, component types and children, in order.</summary>
    private static string Shape(ObjectDocument o)
        => $"{o.Name}[{string.Join(",", (o.Components ?? []).Select(c => c.Type))}]({string.Join(";", (o.Children ?? []).Select(Shape))})";

    private static string Shape(SceneObject go)
    {
        var types = go.Components.Where(c => c is not Placement).Select(c => ComponentRegistry.FindFor(c)?.TypeName ?? c.GetType().Name);
        var children = Enumerable.Range(0, go.Placement.ChildTotal).Select(i => Shape(go.Placement.ChildAt(i).SceneObject));
        return $"{go.Name}[{string.Join(",", types)}]({string.Join(";", children)})";
    }

    private static Placement RootBelow(Placement t, Placement holder)
    {
        while (t.Parent is not null && t.Parent != holder)
        {
            t = t.Parent;
        }

        return t;
    }
}
