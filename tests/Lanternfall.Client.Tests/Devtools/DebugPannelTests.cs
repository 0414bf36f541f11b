/*
 * Feeds pointer events to the log panel and checks the gesture that opens it, the rows it fills
 * and its close, release and destroy behaviour. Input only takes effect when a frame runs, so
 * Down, Move and Up each queue one event and run one frame, and Draw strings them into a path of
 * quadrant digits. The digits go clockwise from the top right: 1 top right, 2 bottom right, 3
 * bottom left, 4 top left. Most tests open the panel with the path 212141434 and then read its
 * fields directly.
 */
using System.Numerics;
using Lanternfall.Client.Devtools;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Devtools;

/// <summary>The log panel from its document, driven headless by pointer events in the engine's input queue.</summary>
public sealed class DebugPannelTests : IDisposable
{
    // Screen points (origin bottom-left) in each quadrant of the 720 x 1280 panel, pivot at its centre.
    private static readonly Dictionary<char, Vector2> Quadrants = new()
    {
        ['1'] = new(540, 960),
        ['2'] = new(540, 320),
        ['3'] = new(180, 320),
        ['4'] = new(180, 960),
    };

    private readonly HeadlessRunner runner = new(paced: false);
    private readonly DebugPannel panel;

    /// <summary>
    /// Places the panel on a fresh engine and runs one frame before any input is queued.
    /// </summary>
    public DebugPannelTests()
    {
        EngineLoop.Initialize(new EngineOptions { ScreenWidth = 720, ScreenHeight = 1280, UserDataPath = Path.GetTempPath() });
        panel = DebugPannelDocument.PlaceOnOwnCanvas();
        Frames(1);
    }

    public void Dispose() => EngineLoop.Shutdown();

    /// <summary>
    /// Repeats of a quadrant count once, so 2221211144143334 reduces to 212141434 and opens. The
    /// failing paths are one step short, one step too long, wrong at the start, and a single press.
    /// </summary>
    [Theory]
    [InlineData("212141434", true)]
    [InlineData("2221211144143334", true)]
    [InlineData("21214143", false)]
    [InlineData("2121414343", false)]
    [InlineData("312141434", false)]
    [InlineData("2", false)]
    public void OnlyTheKeyGestureOpensThePanel(string path, bool opens)
    {
        Assert.False(panel.obj!.IsShown);
        Draw(path);

        Assert.Equal(opens, panel.obj.IsShown);
        // The rows are built only when the gesture succeeds, so a failed path leaves the panel
        // uninitialised.
        Assert.Equal(opens, panel.initialized);
        // A release empties the buffer whether or not the path matched, so a wrong attempt can't
        // spoil the next one.
        Assert.Equal(0, panel.pos);
        Assert.False(panel.down);
    }

    [Fact]
    public void HoldingInOneQuadrantStoresItOnceAndAPointOnAnAxisStoresNothing()
    {
        Down(Quadrants['2']);
        Frames(1);
        // With the centre at (360, 640), the first two points are still in quadrant 2. The next
        // two lie exactly on the vertical and the horizontal axis and belong to no quadrant.
        Move(new Vector2(600, 300));
        Move(new Vector2(700, 100));
        Move(new Vector2(360, 300));
        Move(new Vector2(600, 640));
        // Only the first pos characters of str belong to the current path, so the comparison stops
        // there.
        Assert.Equal("2", new string(panel.str, 0, panel.pos));
        Move(Quadrants['1']);
        Assert.Equal("21", new string(panel.str, 0, panel.pos));
    }

    [Fact]
    public void AReleaseWithAnEmptyBufferAndATapWithinOneFrameOpenNothingAndSpoilNothing()
    {
        // Press and release are both queued before the frame, so the panel meets them together.
        // The moves that follow have no button held and must record nothing.
        InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, Quadrants['2']));
        InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, Quadrants['2']));
        Frames(1);
        Move(Quadrants['3']);
        Move(Quadrants['4']);
        Assert.False(panel.down);
        Assert.Equal(0, panel.pos);

        Draw("212141434");
        Assert.True(panel.obj!.IsShown);
    }

    [Fact]
    public void ALongPressKeepsNoMoreThanTheBufferHolds()
    {
        Down(Quadrants['1']);
        // Each move changes quadrant, so each one would be stored if there were room: 101 steps
        // with the press. The count has to stop at key_max_len instead of running past the array.
        for (var i = 0; i < 100; i++)
        {
            Move(Quadrants[i % 2 == 0 ? '2' : '1']);
        }

        Assert.Equal(DebugPannel.key_max_len, panel.pos);
        Up(Quadrants['1']);
        Assert.False(panel.obj!.IsShown);
    }

    [Fact]
    public void RowsShowTheNewest128MessagesNewestFirst()
    {
        Log.Info("before opening");
        Draw("212141434");
        // The panel starts listening when it first opens, so the earlier message isn't in its
        // lists.
        Assert.Empty(panel.titles);
        Assert.Equal(DebugPannel.row_max_len, panel.items!.Length);
        var content = panel.obj!.Placement.Find("Viewport/Content")!;
        Assert.Equal(DebugPannel.row_max_len + 1, content.ChildTotal);

        // Of m0 to m129 only 128 are kept, so m0 and m1 drop out and m2 is the oldest, at index
        // 127.
        for (var i = 0; i < 130; i++)
        {
            Log.Info("m" + i);
        }

        Assert.Equal(128, panel.titles.Count);
        Assert.Equal(128, panel.details.Count);
        Assert.EndsWith("]</color> m129", panel.titles[0], StringComparison.Ordinal);
        Assert.EndsWith("]</color> m2", panel.titles[127], StringComparison.Ordinal);
        Assert.StartsWith("m129\n", panel.details[0], StringComparison.Ordinal);
        // Row i shows entry i of the lists, and its index is what a click uses to pick the detail.
        for (var i = 0; i < 128; i++)
        {
            var item = panel.items[i]!;
            Assert.Equal(i, item.index);
            Assert.Same(panel, item.dp);
            Assert.Equal(panel.titles[i], item.txt!.Value);
            Assert.Equal("Wrap", item.Name);
        }

        // Rows stack from the top, each a row's height below the one before.
        var first = (UIRect)panel.items[0]!.Placement.Parent!;
        var second = (UIRect)panel.items[1]!.Placement.Parent!;
        // Going down the list lowers the offset by one row height, compared to three decimals.
        Assert.Equal(first.AnchorOffset.Y - first.Rect.Height, second.AnchorOffset.Y, 3);
    }

    /// <summary>
    /// A tag runs from the first "&lt;" to the next "&gt;", so "&lt;a &lt;b&gt;" goes as one piece
    /// and "&lt;&lt;&gt;&gt;" leaves a single "&gt;". Only the first line of a message makes the
    /// title, and "{0}" must come through as plain text.
    /// </summary>
    [Theory]
    [InlineData(LogType.Warning, "<b>careful</b> <i>now</i>\nsecond line", "<color=yellow>careful now</color>")]
    [InlineData(LogType.Error, "broke <a <b>x", "<color=red>broke x</color>")]
    [InlineData(LogType.Info, "plain <<>> {0} text", "plain > {0} text")]

    // A "<" left unclosed on its line would open a tag with the format's closing one; it shows as "‹".
    [InlineData(LogType.Error, "bad <quad x=", "<color=red>bad ‹quad x=</color>")]
    [InlineData(LogType.Warning, "a <size=400\n>", "<color=yellow>a ‹size=400</color>")]
    [InlineData(LogType.Info, "1 < 2 <\nb>", "1 ‹ 2 ‹")]
    public void ATitleIsTheTimeStampAndTheTextWithoutTags(LogType type, string message, string expectedText)
    {
        Draw("212141434");
        Log.Write(type, message);

        Assert.Matches(@"^<color=#95F7E7>\[\d\d:\d\d:\d\d\]</color> ", panel.titles[0]);
        // The 10 is the length of "]</color> ", so the slice starts right after the time stamp.
        Assert.Equal(expectedText, panel.titles[0][(panel.titles[0].IndexOf("]</color> ", StringComparison.Ordinal) + 10)..]);
        // The detail keeps the raw message, tags and all, followed by a stack trace, which is why
        // this method's name appears in it.
        Assert.StartsWith(message + "\n", panel.details[0], StringComparison.Ordinal);
        Assert.Contains(nameof(ATitleIsTheTimeStampAndTheTextWithoutTags), panel.details[0], StringComparison.Ordinal);
    }

    [Fact]
    public void TheButtonsCloseReleaseAndReopenAndARowShowsItsDetail()
    {
        Draw("212141434");
        Log.Error("first\nwith a second line");

        // Only one message has been logged, so row 3 is empty and a click on it must not open the
        // detail view.
        panel.items![3]!.OnPointerClick(new PointerEvent(InputRouter.EnsureCurrent()));
        Assert.False(panel.obj2!.IsShown);
        panel.items[0]!.OnPointerClick(new PointerEvent(InputRouter.EnsureCurrent()));
        Assert.True(panel.obj2.IsShown);
        Assert.Equal(panel.details[0], panel.txtDetail!.Value);

        // Closing the detail leaves the list open behind it.
        panel.bt3!.Press();
        Assert.False(panel.obj2.IsShown);
        Assert.True(panel.obj!.IsShown);

        // Closed, the panel still collects.
        panel.bt1!.Press();
        Assert.False(panel.obj.IsShown);
        Log.Info("while closed");
        Assert.EndsWith("while closed", panel.titles[0], StringComparison.Ordinal);

        // Opened again, the rows are the same; released, it keeps the messages but collects nothing until it
        // opens again with new rows.
        var oldRow = panel.items[0]!;
        Draw("212141434");
        Assert.Same(oldRow, panel.items[0]);
        // Release destroys the rows, unlike the plain close above. After a frame the old row
        // counts as null to the engine although this test still holds a reference to it.
        panel.bt2!.Press();
        Frames(1);
        Assert.False(panel.obj.IsShown);
        Assert.False(panel.initialized);
        Assert.All(panel.items, Assert.Null);
        Assert.True(EngineObject.IsNull(oldRow));
        Log.Info("after release");
        // The two are the first error and "while closed"; the message logged after the release was
        // not collected.
        Assert.Equal(2, panel.titles.Count);

        Draw("212141434");
        Assert.True(panel.obj.IsShown);
        // The new rows are filled from the messages kept through the release, and the child count
        // shows that none of the old rows stayed behind.
        Assert.Equal(panel.titles[1], panel.items[1]!.txt!.Value);
        Assert.Equal(DebugPannel.row_max_len + 1, panel.obj.Placement.Find("Viewport/Content")!.ChildTotal);
    }

    [Fact]
    public void ADestroyedPanelNoLongerListens()
    {
        Draw("212141434");
        // The list can still be read through the test's reference, so a log handler that outlived
        // the panel would show up in it.
        EngineObject.Destroy(panel.SceneObject);
        Frames(1);
        Log.Info("after the panel is gone");
        Assert.DoesNotContain(panel.titles, t => t.EndsWith("gone", StringComparison.Ordinal));
    }

    /// <summary>
    /// Presses in the first quadrant and rests there a frame (the press frame itself records nothing, as a
    /// finger rests a moment where it lands), then moves through the others a frame each and lets go.
    /// </summary>
    private void Draw(string path)
    {
        // Down already runs the press frame, so the frame after it is the one that records the
        // first quadrant. A one-digit path skips the loop and is released where it was pressed.
        Down(Quadrants[path[0]]);
        Frames(1);
        foreach (var c in path[1..])
        {
            Move(Quadrants[c]);
        }

        Up(Quadrants[path[^1]]);
    }

    private void Down(Vector2 at)
    {
        InputQueue.Enqueue(RawInput.PointerDown(PointerId.MouseLeft, at));
        Frames(1);
    }

    private void Move(Vector2 at)
    {
        InputQueue.Enqueue(RawInput.PointerMove(PointerId.MouseLeft, at));
        Frames(1);
    }

    private void Up(Vector2 at)
    {
        InputQueue.Enqueue(RawInput.PointerUp(PointerId.MouseLeft, at));
        Frames(1);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            runner.RunFrame(1f / 60f);
        }
    }
}
