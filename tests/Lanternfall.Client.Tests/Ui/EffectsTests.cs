/*
 * Runs the looping sway effect and the press effect inside a real engine loop and checks where
 * they leave an object's offset, scale, angle or colour after a counted number of frames. Nothing
 * moves until Frames ticks the engine at 1/60 s, so 30 frames stand for half a second, and queued
 * pointer events take effect in a tick as well. Objects are placed on the fixture's canvas, given
 * their effect, then stepped and measured. The engine loop and input queue are static, and the
 * base class sets them up and tears them down around the instance that xUnit makes for each test
 * case.
 */
using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

public sealed class EffectsTests : EffectsFixture
{
    private static UILoopEffect.Config Config(UILoopEffect.Config.Type type, float a, float b, float time)
        => new() { type = type, a = a, b = b, time = time };

    /// <summary>
    /// The object is hidden while the component is attached and its configs are set, then shown, so
    /// the effect starts with the configs already in place. It is centred on the 720 x 1280 screen,
    /// which makes its resting anchor offset (0, 0), and the tests can read the sway directly from
    /// the offset.
    /// </summary>
    private UILoopEffect Loop(params UILoopEffect.Config[] configs)
    {
        var go = Place("loop", 360, 640, 100, 100);
        go.SetShown(false);
        var loop = go.AttachComponent<UILoopEffect>();
        loop.configs = configs;
        go.SetShown(true);
        return loop;
    }

    // The default ease (quadratic, slowing down): a quarter of a half is 0.4375 of the way, a half 0.75.
    [Theory]
    [InlineData(0f, 20f, 0, 0f)]
    [InlineData(0f, 20f, 15, -15f)]
    [InlineData(0f, 20f, 30, -20f)] // 20 units left after a half
    [InlineData(0f, 20f, 45, -5f)]
    [InlineData(0f, 20f, 60, 0f)] // back in its place after a second
    [InlineData(0f, 20f, 75, -15f)] // and again
    [InlineData(10f, 20f, 0, 10f)] // first shifted 10 right
    [InlineData(10f, 20f, 30, -10f)] // then 10 left of where it started
    [InlineData(10f, 20f, 120, 10f)]
    public void A_sideways_sway_is_where_the_ease_puts_it(float a, float b, int frames, float x)
    {
        // The position is the start plus a, less b times the eased progress. With a = 10, b = 20
        // and a half of 0.5 s, the offset is 10 at frame 0, 10 - 20 = -10 at frame 30, and 10
        // again at frame 60 and frame 120.
        var loop = Loop(Config(UILoopEffect.Config.Type.MoveX, a, b, 0.5f));
        Frames(frames);
        Assert.Equal(x, ((UIRect)loop.Placement).AnchorOffset.X, 3);
        Assert.Equal(0f, ((UIRect)loop.Placement).AnchorOffset.Y, 3);
    }

    [Fact]
    public void PulsesRocksAndUpwardSwaysPlayTogetherOnOneObject()
    {
        var loop = Loop(
            Config(UILoopEffect.Config.Type.Scale, 1f, 1.1f, 0.5f),
            Config(UILoopEffect.Config.Type.Rotate, 0f, 30f, 0.5f),
            Config(UILoopEffect.Config.Type.MoveY, 0f, -40f, 0.5f),
            Config(UILoopEffect.Config.Type.MoveX, 0f, 20f, 0.25f),
            Config(UILoopEffect.Config.Type.Unknown, 5f, 5f, 1f));
        // Five configs give four sequences, because the Unknown type adds none.
        Assert.Equal(4, loop.sequences.Count);
        // Thirty frames are half a cycle for the three 0.5 s configs but a whole one for the 0.25
        // s sway. MoveY subtracts b just as MoveX does, so b = -40 lifts the object by 40.
        Frames(30);
        var rt = (UIRect)loop.Placement;
        Assert.Equal(1.1f, rt.Scale.X, 3);
        Assert.Equal(30f, rt.AnglesInParent.Z, 2);
        Assert.Equal(40f, rt.AnchorOffset.Y, 3);
        Assert.Equal(0f, rt.AnchorOffset.X, 3); // its own, shorter, cycle is back at the start
        Frames(30);
        Assert.Equal(1f, rt.Scale.X, 3);
        Assert.Equal(0f, rt.AnglesInParent.Z, 2);
        Assert.Equal(0f, rt.AnchorOffset.Y, 3);
    }

    [Fact]
    public void StopHoldsTheObjectWhereItIsAndStartSwaysAgainFromThere()
    {
        var loop = Loop(Config(UILoopEffect.Config.Type.MoveX, 0f, 20f, 0.5f));
        Frames(15);
        loop.stop();
        // Stopping clears both the flag and the list, while the offset keeps the value of the last
        // frame, -20 * 0.75 = -15.
        Assert.False(loop.valid);
        Assert.Empty(loop.sequences);
        Frames(30);
        var rt = (UIRect)loop.Placement;
        Assert.Equal(-15f, rt.AnchorOffset.X, 3);

        // The new run takes the current offset as its base: -15 - 20 = -35 after a half, then back
        // to -15 and not to the first place at 0.
        loop.start();
        Assert.True(loop.valid);
        Frames(30);
        Assert.Equal(-35f, rt.AnchorOffset.X, 3);
        Frames(30);
        Assert.Equal(-15f, rt.AnchorOffset.X, 3);

        // A second start without a stop leaves both sets running; the second starts from the shifted place,
        // and a stop then ends only the second.
        var twice = Loop(Config(UILoopEffect.Config.Type.MoveX, 10f, 20f, 0.5f));
        var trt = (UIRect)twice.Placement;
        // Showing the object has already shifted it by 10. The second start adds its own 10 to
        // that, hence 20.
        twice.start();
        Assert.Equal(20f, trt.AnchorOffset.X, 3);
        // Here the first set stands at 10 - 20 = -10 and the second at 20 - 20 = 0. The offset
        // reads 0, so the second set's value is the one that holds while both run.
        Frames(30);
        Assert.Equal(0f, trt.AnchorOffset.X, 3);
        twice.stop();
        Frames(15);
        Assert.Equal(-10f + (20f * 0.75f), trt.AnchorOffset.X, 3); // the first set, halfway back
    }

    [Fact]
    public void ScriptsBuildConfigsAndStartAndStopTheEffect()
    {
        var go = Place("loop", 360, 640, 100, 100);
        var loop = go.AttachComponent<UILoopEffect>();
        Lua.SetGlobal("loop", loop);
        // The component was attached to a visible object, so the script stops it before replacing
        // the configs; a start on top of a running set would leave both playing. The assertion
        // below shows that type number 3 is Scale, and that a new config has type 0 and a time of
        // 1.
        var r = Lua.DoString("""
            loop:stop()
            local c = UILoopEffect.Config.New()
            local defaults = { c.type, c.a, c.b, c.time }
            c.type = 3
            c.a = 1
            c.b = 2
            c.time = 0.25
            loop.configs = { c }
            loop:start()
            return defaults[1], defaults[4], #loop.configs, loop.configs[1].b, tostring(c)
            """);
        Assert.Equal([0.0, 1.0, 1.0, 2.0, "UILoopEffect.Config (Scale, 1, 2, 0.25)"], r);
        // Fifteen frames are the config's whole 0.25 s, so the scale has just reached b = 2.
        Frames(15);
        Assert.Equal(2f, go.Placement.Scale.X, 3);
        Lua.DoString("loop:stop()");
        // Another 15 frames would bring a running pulse back to 1; the scale staying at 2 shows
        // that the script's stop took hold.
        Frames(15);
        Assert.Equal(2f, go.Placement.Scale.X, 3);

        var e = Assert.Throws<Lanternfall.Lua.LuaException>(() => Lua.DoString("UILoopEffect.Config.New(1)"));
        Assert.Contains("invalid arguments to ctor method: UILoopEffect.Config.New", e.Message);
    }

    [Fact]
    public void AScaleEffectShrinksWhilePressedAndAQuickTapEndsAtFullSize()
    {
        var go = Place("button", 360, 640, 200, 100);
        go.AttachComponent<Image>();
        var click = go.AttachComponent<ClickEffect>();
        click.type = ClickEffect.Type.Scale;
        Frames(1);
        Down(new Vector2(360, 640));
        // Thirteen frames are enough for the shrink to 0.9 to end, and seven after the release for
        // the growth back to 1.
        Frames(13);
        Assert.Equal(0.9f, go.Placement.Scale.X, 3);
        Up(new Vector2(360, 640));
        Frames(7);
        Assert.Equal(1f, go.Placement.Scale.X, 3);

        // Released before the shrink ends: the shrink must not finish after the growth.
        Down(new Vector2(360, 640));
        Frames(3);
        Up(new Vector2(360, 640));
        // Twenty frames outlast the 13 of a full shrink, so a shrink left running after the
        // release would show up here as 0.9.
        Frames(20);
        Assert.Equal(1f, go.Placement.Scale.X, 3);
    }

    [Fact]
    public void AFlashRunsThereAndBackWhilePressedAndEndsAtTheStartColour()
    {
        var go = Place("button", 360, 640, 200, 100);
        var image = go.AttachComponent<Image>();
        var group = go.AttachComponent<UIGroup>();
        var click = go.AttachComponent<ClickEffect>();
        click.type = ClickEffect.Type.Flash;
        click.flashStartColor = new Color(1f, 1f, 1f, 1f);
        click.flashEndColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        // The image starts at a colour that is neither end of the flash, so the last colour check
        // tells a return to flashStartColor from a return to the colour before the press.
        image.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        Frames(1);
        Down(new Vector2(360, 640));
        Frames(1);
        Assert.True(click.tweener.IsActive);
        Frames(30); // half a cycle after the press
        Assert.Equal(0.5f, image.Color.R, 2);
        Frames(30);
        Assert.Equal(1f, image.Color.R, 2);
        // Releasing a quarter of a cycle later catches the colour between its two ends, so the
        // start colour seen afterwards comes from the release and not from the cycle happening to
        // be there.
        Frames(15);
        Up(new Vector2(360, 640));
        Frames(1);
        Assert.False(click.tweener.IsActive);
        Assert.Equal(click.flashStartColor, image.Color);
        Assert.True(group.TakesPointer);
    }

    [Theory]
    [InlineData(ClickEffect.Type.Flash, "content", true)]
    [InlineData(ClickEffect.Type.Scale, "content", true)] // handed to the view above by its sender
    [InlineData(ClickEffect.Type.Flash, "buttons", false)]
    public void Dragging_a_pressed_entry_scrolls_its_view(ClickEffect.Type type, string parentName, bool scrolls)
    {
        // With "content" the entry is a direct child of the scrolled content; with any other name
        // it sits one level deeper, under a holder. In the flash cases this alone decides whether
        // the drag goes to the view or stays with the entry.
        var (content, entry) = ScrollingList(parentName);
        var click = entry.AttachComponent<ClickEffect>();
        click.type = type;
        click.flashBackgroundView = content.Placement.Parent!.SceneObject.FindComponent<ScrollView>();
        var image = entry.FindComponent<Image>()!;
        Frames(1);

        Down(new Vector2(360, 790));
        Frames(20);
        Assert.Equal(type == ClickEffect.Type.Flash, click.tweener.IsActive);
        for (var i = 1; i <= 4; i++)
        {
            // Each move is 25 pixels, well over the fixture's drag threshold of 5, so the first
            // one begins the drag. Four moves add up to 100, and the content follows by the full
            // 100, the first step included.
            Move(new Vector2(360, 790 + (25 * i)));
            Frames(1);
        }

        Assert.Equal(scrolls ? 100f : 0f, ((UIRect)content.Placement).AnchorOffset.Y, 2);
        if (type == ClickEffect.Type.Flash)
        {
            // The flash ended when the drag began, unless the drag stays with the entry.
            Assert.Equal(!scrolls, click.tweener.IsActive);
            // Once the drag is handed to the view the entry's group no longer takes the pointer;
            // the release below turns it on again.
            Assert.Equal(!scrolls, entry.FindComponent<UIGroup>()!.TakesPointer);
            if (scrolls)
            {
                Assert.Equal(click.flashStartColor, image.Color);
            }
        }

        Up(new Vector2(360, 890));
        Frames(1);
        Assert.False(click.tweener.IsActive);
        Assert.True(entry.FindComponent<UIGroup>()!.TakesPointer);
    }

    [Fact]
    public void BothEffectsLoadFromAPanelDocumentAndSaveBackUnchanged()
    {
        const string Panel = """
            { "name": "Shop", "objects": [ { "name": "Shop", "rect": { "extent": [400, 600] }, "components": [ { "type": "Image" } ], "children": [
                { "name": "View", "rect": { "extent": [400, 500] }, "components": [ { "type": "Image" }, { "type": "ScrollView", "settings": { "horizontal": false } } ], "children": [
                    { "name": "Content", "rect": { "extent": [400, 1200] }, "children": [
                        { "name": "Entry", "rect": { "extent": [400, 100] }, "components": [
                            { "type": "Image" },
                            { "type": "ClickEffect", "settings": { "type": "Flash", "flashTime": 0.6, "flashEndColor": "#808080", "flashBackgroundView": "Shop/View" } } ] } ] } ] },
                { "name": "Hint", "rect": { "extent": [100, 40] }, "components": [
                    { "type": "Image" },
                    { "type": "UILoopEffect", "settings": { "configs": [ { "type": "Scale", "a": 1, "b": 1.2, "time": 0.4 }, { "type": "MoveY", "a": 0, "b": -10, "time": 0.5 } ] } } ] } ] } ] }
            """;
        var shop = DocumentLoader.LoadPanel(DocumentJson.Parse(Panel), Canvas.Placement);
        var click = shop.Placement.Find("View/Content/Entry")!.SceneObject.FindComponent<ClickEffect>()!;
        Assert.Equal(ClickEffect.Type.Flash, click.type);
        // The document names the view by its path, "Shop/View", and loading turns that into the
        // ScrollView component. The image is not named at all and comes from the entry's own
        // object.
        Assert.Same(shop.Placement.Find("View")!.SceneObject.FindComponent<ScrollView>(), click.flashBackgroundView);
        Assert.Same(click.SceneObject.FindComponent<Image>(), click.image);
        var loop = shop.Placement.Find("Hint")!.SceneObject.FindComponent<UILoopEffect>()!;
        Assert.Equal([UILoopEffect.Config.Type.Scale, UILoopEffect.Config.Type.MoveY], loop.configs.Select(c => c!.type));
        // Both sequences exist straight after loading, without a call to start.
        Assert.Equal(2, loop.sequences.Count);

        // The comparison is between the first save and a save of what was loaded from it, not with
        // the text above, which may leave out settings that the writer puts in.
        var json = DocumentJson.Serialize(DocumentWriter.Save("Shop", shop));
        EngineObject.DestroyAtOnce(shop);
        var again = DocumentLoader.LoadPanel(DocumentJson.Parse(json), Canvas.Placement);
        Assert.Equal(json, DocumentJson.Serialize(DocumentWriter.Save("Shop", again)));
    }

    // A view of 200 x 400 centred on the screen (top at y 840) whose content, 1,000 tall, hangs from its
    // top; an entry 200 x 100 at the content's top, under a parent of the given name.
    private (SceneObject Content, SceneObject Entry) ScrollingList(string parentName)
    {
        var view = Place("view", 360, 640, 200, 400);
        view.AttachComponent<Image>();
        view.AttachComponent<RectMask>();
        var scroll = view.AttachComponent<ScrollView>();
        scroll.Horizontal = false;
        // Hard edges and no inertia keep the content's offset equal to the pointer's travel, which
        // the drag test measures. The content can move 1,000 - 400 = 600, so a drag of 100 stays
        // clear of the end.
        scroll.EdgeMode = ScrollEdgeMode.Hard;
        scroll.Inertia = false;
        var content = SceneObject.CreateUI("content", view.Placement);
        var crt = (UIRect)content.Placement;
        crt.AnchorLow = crt.AnchorHigh = crt.Pivot = new Vector2(0.5f, 1f);
        crt.Extent = new Vector2(200f, 1000f);
        scroll.Content = crt;
        var holder = content;
        if (parentName != "content")
        {
            holder = SceneObject.CreateUI(parentName, content.Placement);
            var hrt = (UIRect)holder.Placement;
            // Stretched anchors with a zero extent give the holder the content's own size, so the
            // entry lands on the same spot under either parent.
            hrt.AnchorLow = Vector2.Zero;
            hrt.AnchorHigh = Vector2.One;
            hrt.Extent = Vector2.Zero;
        }

        var entry = SceneObject.CreateUI("entry", holder.Placement);
        var ert = (UIRect)entry.Placement;
        ert.AnchorLow = ert.AnchorHigh = new Vector2(0.5f, 1f);
        ert.Extent = new Vector2(200f, 100f);
        // Half the entry's height below the content's top puts its centre at y 840 - 50 = 790, the
        // point where the drag test presses.
        ert.AnchorOffset = new Vector2(0f, -50f);
        entry.AttachComponent<Image>();
        entry.AttachComponent<UIGroup>();
        return (content, entry);
    }
}
