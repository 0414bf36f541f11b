/*
 * Checks that a scene can be read and edited as text, both through SceneInspection.Set and through
 * console lines given to tools.Commands.Run. The constructor starts the engine, builds a small
 * scene with a Lua table on one object, installs the tools and runs one tick before a test looks
 * at anything. xUnit makes a new instance for each test case, so an edit made in one case is not
 * seen by the next. Dispose takes things down in the reverse order: tools, engine, then the Lua
 * state that owns the table.
 */
using System.Numerics;
using Lanternfall.Client.Devtools;
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Devtools;

/// <summary>The inspector's reading and editing of a known scene, directly and through the console's commands.</summary>
public sealed class SceneInspectionTests : IDisposable
{
    private readonly LuaState lua = LuaState.Create();
    private readonly SceneObject box;
    private readonly DevelopmentTools tools;

    public SceneInspectionTests()
    {
        EngineLoop.Initialize(new EngineOptions { ScreenWidth = 720, ScreenHeight = 1280, UserDataPath = Path.GetTempPath() });
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        box = SceneObject.CreateUI("Shop Box", canvas.Placement);
        box.AttachComponent<Image>().Color = Color.White;
        box.AttachComponent<UIGroup>();
        var label = SceneObject.CreateUI("Label", box.Placement);
        label.AttachComponent<Text>().Value = "Gems";
        var hidden = SceneObject.CreateUI("Hidden", canvas.Placement);
        hidden.SetShown(false);
        var panel = box.AttachComponent<CUIBase>();
        // A number, a string and a boolean should be listed as values; the function is there to
        // show that it is left out.
        panel.luaTab = (LuaTable)lua.DoString("return { gems = 12, title = 'Shop', open = true, refresh = function() end }")[0]!;
        tools = DevelopmentTools.Install(new DevelopmentOptions { Inspector = true, LuaFolder = Path.GetTempPath() });
        EngineLoop.Tick(1f / 60f);
    }

    public void Dispose()
    {
        tools.Dispose();
        EngineLoop.Shutdown();
        lua.Dispose();
    }

    [Fact]
    public void TheTreeAndAnObjectsValuesReadAsTheSceneIs()
    {
        // Each level is indented by two spaces. InputRouter stands at the root beside Canvas
        // although this fixture never creates it by name.
        Assert.Equal(
            "Canvas\n  Shop Box\n    Label\n  Hidden (inactive)\nInputRouter",
            tools.Commands.Run(":tree"));

        var values = tools.Commands.Run(":show \"Canvas/Shop Box\"");
        Assert.StartsWith("Canvas/Shop Box\nactive true\nposition 0,0  size 100,100", values, StringComparison.Ordinal);
        Assert.Contains("Image  color #FFFFFFFF", values, StringComparison.Ordinal);
        Assert.Contains("UIGroup  alpha 1", values, StringComparison.Ordinal);
        // The table was written as gems, title, open but is listed as gems, open, title, so the
        // expected text relies on name order.
        Assert.Contains("CUIBase\n  lua.gems = 12\n  lua.open = true\n  lua.title = \"Shop\"", values, StringComparison.Ordinal);
        Assert.DoesNotContain("refresh", values, StringComparison.Ordinal);
        Assert.Contains("text \"Gems\"", tools.Commands.Run(":show \"Canvas/Shop Box/Label\""), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("text", "Sold out", null)]
    [InlineData("color", "#ff000080", null)]
    [InlineData("position", "10, -20", null)]
    [InlineData("size", "300,80", null)]
    [InlineData("scale", "2", null)]
    [InlineData("alpha", "0.25", null)]
    [InlineData("active", "false", null)]
    [InlineData("lua.gems", "99", null)]
    [InlineData("lua.title", "Market", null)]
    [InlineData("color", "red", "color takes #RRGGBB or #RRGGBBAA, not 'red'")]
    [InlineData("size", "300", "size takes W,H, not '300'")]
    [InlineData("active", "yes", "active takes true or false, not 'yes'")]
    [InlineData("speed", "3", "no value 'speed' on Shop Box; the values are: ")]
    public void AnEditChangesTheValueOrSaysWhatIsWrong(string property, string value, string? error)
    {
        // Text sits on the Label, the box's first child; the box itself has only an Image, a
        // UIGroup and a CUIBase.
        var target = property == "text" ? box.Placement.ChildAt(0).SceneObject : box;
        var answer = SceneInspection.Set(target, property, value);
        if (error is not null)
        {
            Assert.NotNull(answer);
            // Only the start is compared, because the message for an unknown name goes on with the
            // list of valid ones.
            Assert.StartsWith(error, answer, StringComparison.Ordinal);
            return;
        }

        Assert.Null(answer);
        var rect = (UIRect)box.Placement;
        switch (property)
        {
            case "text":
                Assert.Equal("Sold out", target.FindComponent<Text>()!.Value);
                break;
            case "color":
                // The last pair of digits is alpha: 80 hex is 128, so 128/255.
                Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), box.FindComponent<Image>()!.Color);
                break;
            case "position":
                Assert.Equal(new Vector2(10, -20), rect.AnchorOffset);
                break;
            case "size":
                Assert.Equal(new Vector2(300, 80), rect.Extent);
                break;
            case "scale":
                // A single number scales X and Y alike and leaves Z at 1.
                Assert.Equal(new Vector3(2, 2, 1), rect.Scale);
                break;
            case "alpha":
                Assert.Equal(0.25f, box.FindComponent<UIGroup>()!.Alpha);
                break;
            case "active":
                Assert.False(box.IsShown);
                break;
            default:
                var table = box.FindComponent<CUIBase>()!.luaTab!;
                // Dropping the four characters of "lua." leaves the table key, so lua.gems reads
                // gems. The number comes back as a double.
                Assert.Equal(value == "99" ? 99.0 : "Market", table[property[4..]]);
                break;
        }
    }

    [Fact]
    public void TheConsoleCommandsEditAndOpenTheInspectorOnAPath()
    {
        // A successful :set answers with the object's values after the edit. The path is quoted
        // because it contains a space.
        Assert.Contains("text \"Closed\"", tools.Commands.Run(":set \"Canvas/Shop Box/Label\" text Closed"), StringComparison.Ordinal);
        Assert.Equal("error: no object at 'Canvas/Nowhere' (see :tree)", tools.Commands.Run(":show Canvas/Nowhere"));
        Assert.StartsWith("error: no command ':fly'", tools.Commands.Run(":fly"), StringComparison.Ordinal);

        Assert.Equal("inspector open on Canvas/Hidden", tools.Commands.Run(":inspect Canvas/Hidden"));
        Assert.True(tools.Inspector!.IsOpen);
        Assert.Equal("Hidden", tools.Inspector.Chosen!.Name);
        // Apply takes name and value in one string and, like Set, returns null on success.
        Assert.Null(tools.Inspector.Apply("active true"));
        Assert.True(tools.Inspector.Chosen.IsShown);
        // Without a path, the command closes an inspector that is open.
        Assert.Equal("inspector closed", tools.Commands.Run(":inspect"));
        Assert.False(tools.Inspector.IsOpen);
    }
}
