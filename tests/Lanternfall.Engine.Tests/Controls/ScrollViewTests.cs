/*
 * Checks how a ScrollView moves its content under drags, flicks, the wheel and direct property
 * changes. MakeView builds the same view and content for each test, which picks only the edge mode
 * and whether inertia is on. Tests then send input, run frames so that it takes effect, and
 * compare the content's anchored y with Top plus the expected travel. A larger y means the content
 * has moved up, towards showing its bottom.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Controls;

public sealed class ScrollViewTests : UIFixture
{
    // A 400 x 600 view at the origin over a 400 x 2000 content whose top starts at the view's top, so the
    // content's anchored y runs from -1400 (top shown) to 0 (bottom shown).
    private const float Top = -1400f;

    [Fact]
    public void DragMovesTheContentWithTheFingerAndReportsThePosition()
    {
        var (scroll, content) = MakeView(ScrollEdgeMode.Hard, inertia: false);
        var positions = new List<Vector2>();
        scroll.OnChange.Listen(positions.Add);
        Frames(1);
        Assert.Equal(1f, scroll.ScrollY, 3);

        // Three steps of 100 pixels move the content from -1400 to -1100.
        DragGesture(200, 100, 200, 400, steps: 3);

        Assert.Equal(Top + 300, content.AnchorOffset.Y, 3);
        Assert.Equal(0f, content.AnchorOffset.X); // horizontal scrolling is off
        Assert.Equal(3, positions.Count); // once per frame that moved it
        // The position is 1 at the top and 0 at the bottom, so after 300 of the 1400 pixels of
        // travel 1100 / 1400 remain, about 0.786.
        Assert.Equal(1f - (300f / 1400f), positions[^1].Y, 3);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void ClampedContentStopsAtTheEdge()
    {
        var (_, content) = MakeView(ScrollEdgeMode.Hard, inertia: false);
        Frames(1);

        // Pulls down by 400 while the top is already showing, so there is no travel left in that
        // direction.
        DragGesture(200, 500, 200, 100);

        Assert.Equal(Top, content.AnchorOffset.Y, 3);
    }

    [Fact]
    public void ElasticContentStretchesWithResistanceAndSpringsBack()
    {
        var (scroll, content) = MakeView(ScrollEdgeMode.Spring, inertia: true);
        Frames(1);

        Down(200, 500);
        Frames(1);
        Move(200, 300);
        Frames(1);
        Move(200, 100);
        Frames(1);

        // Pulled 400 past the top edge, the content gives way less: (1 - 1 / (400 * 0.55 / 600 + 1)) * 600.
        var expected = Top - ((1f - (1f / ((400f * 0.55f / 600f) + 1f))) * 600f);
        // For the pull of 400 the formula gives a stretch of about 161, so y is near -1561. By the
        // same formula the stretch approaches 600 but never reaches it, however far the finger
        // goes.
        Assert.Equal(expected, content.AnchorOffset.Y, 2);

        Up(200, 100);
        Frames(60);
        Assert.Equal(Top, content.AnchorOffset.Y, 1);
        // An exact zero: the spring has to finish, not just creep ever closer to the edge.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void AFlickCoastsSlowsDownAndComesToRest()
    {
        var (scroll, content) = MakeView(ScrollEdgeMode.Spring, inertia: true);
        var changes = 0;
        scroll.OnChange.Listen(_ => changes++);
        Frames(1);

        Down(200, 100);
        Frames(1);
        for (var i = 1; i <= 5; i++)
        {
            // Each move of 20 pixels gets its own frame, so the view sees steady motion from which
            // to take its speed. The release then comes at the last position and adds no travel.
            Move(200, 100 + (i * 20));
            Frames(1);
        }

        Up(200, 200);
        Frames(1);
        var released = content.AnchorOffset.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 100f, $"a flick of 20 px a frame should leave a good speed, got {speed}");

        Frames(10);
        Assert.True(content.AnchorOffset.Y > released + 10f);
        Assert.True(scroll.Velocity.Y < speed);

        // Exponential slow-down to a standstill, well inside the content.
        for (var i = 0; i < 600 && scroll.Velocity != Vector2.Zero; i++)
        {
            // The loop gives up after 600 frames, so a view that never settles fails the assertion
            // below instead of hanging the test.
            Frames(1);
        }

        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var rest = content.AnchorOffset.Y;
        Assert.InRange(rest, Top, 0f);
        var changesAtRest = changes;
        Frames(10);
        Assert.Equal(rest, content.AnchorOffset.Y);
        Assert.Equal(changesAtRest, changes); // at rest nothing is reported
    }

    [Fact]
    public void StopMovementAndAPressEndTheCoasting()
    {
        var (scroll, content) = MakeView(ScrollEdgeMode.Spring, inertia: true);
        Frames(1);

        // Setting the velocity starts the coasting without any gesture. It is positive because the
        // content starts at its top and can only travel towards larger y.
        scroll.Velocity = new Vector2(0, 500);
        Frames(2);
        Assert.True(content.AnchorOffset.Y > Top);
        scroll.Halt();
        var stopped = content.AnchorOffset.Y;
        Frames(3);
        Assert.Equal(stopped, content.AnchorOffset.Y);

        scroll.Velocity = new Vector2(0, 500);
        // Only a press, with no move or release: touching the view must be enough to stop it.
        Down(200, 300);
        Frames(1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void DragStartingOnAButtonInTheListScrollsAndDoesNotClick()
    {
        var (_, content) = MakeView(ScrollEdgeMode.Hard, inertia: false);
        var button = Box("entry", 0, 400, 400, 100, parent: content.SceneObject).AttachComponent<Button>();
        var clicks = 0;
        button.OnClick.Listen(() => clicks++);
        Frames(1);

        // The entry sits at screen y 400 to 500 (content top at 600, entry 100 to 200 below it).
        Tap(200, 450);
        Assert.Equal(1, clicks);

        // The content follows the finger by 100, so the button is still under the pointer at the
        // release. The click must be dropped because this was a drag, not because the pointer left
        // the button.
        DragGesture(200, 450, 200, 550);
        Assert.Equal(1, clicks);
        Assert.Equal(Top + 100, content.AnchorOffset.Y, 3);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AnotherComponentCanHandTheGestureToTheScrollView()
    {
        var (scroll, content) = MakeView(ScrollEdgeMode.Hard, inertia: false);
        var entry = Box("entry", 0, 400, 400, 100, parent: content.SceneObject);
        entry.AttachComponent<ForwardDrags>().Target = scroll;
        Frames(1);

        // The drag starts on the entry, whose component receives the events and hands them on. The
        // content must still move the full 200, as if the view itself had been dragged.
        DragGesture(200, 450, 200, 650);

        Assert.Equal(Top + 200, content.AnchorOffset.Y, 3);
    }

    [Fact]
    public void MouseWheelScrollsByTheSensitivity()
    {
        var (scroll, content) = MakeView(ScrollEdgeMode.Hard, inertia: false);
        Frames(1);

        InputQueue.Enqueue(RawInput.Scroll(new Vector2(200, 300), new Vector2(0, -2)));
        Frames(1);

        // A wheel step of -2 scrolls towards the bottom. The speed is read from the view, so its
        // default may change as long as twice its value stays within the 1400 of travel; beyond
        // that the hard edge would stop the content short.
        Assert.Equal(Top + (2 * scroll.WheelSpeed), content.AnchorOffset.Y, 3);
    }

    [Fact]
    public void NormalizedPositionPlacesTheContent()
    {
        var (scroll, content) = MakeView(ScrollEdgeMode.Hard, inertia: false);
        Frames(1);

        // The setter places the content at once, with no frame in between; halfway along the
        // travel is -1400 * 0.5 = -700.
        scroll.ScrollY = 0f;
        Assert.Equal(0f, content.AnchorOffset.Y, 3);
        scroll.ScrollY = 0.5f;
        Assert.Equal(-700f, content.AnchorOffset.Y, 3);
        Assert.Equal(0.5f, scroll.ScrollFraction.Y, 3);
    }

    /// <summary>
    /// Places the content's bottom at 600 - 2000 = -1400, which puts its top level with the view's
    /// top. Top and the travel of 1400 both follow from these sizes, so change them together.
    /// </summary>
    private (ScrollView Scroll, UIRect Content) MakeView(ScrollEdgeMode movement, bool inertia)
    {
        var view = Box("view", 0, 0, 400, 600);
        view.AttachComponent<RectMask>();
        var content = Box("content", 0, 600 - 2000, 400, 2000, parent: view, visual: false);
        var scroll = view.AttachComponent<ScrollView>();
        scroll.Content = Rect(content);
        scroll.Horizontal = false;
        scroll.EdgeMode = movement;
        scroll.Inertia = inertia;
        return (scroll, Rect(content));
    }

    /// <summary>
    /// Hands each drag event on unchanged, and drops it while Target is null. Set Target before the
    /// drag begins, or the scroll view would get moves without their start.
    /// </summary>
    private sealed class ForwardDrags : Component, IDragStartTarget, IDragTarget, IDragEndTarget
    {
        public ScrollView? Target { get; set; }

        public void OnBeginDrag(PointerEvent eventData) => Target?.OnBeginDrag(eventData);

        public void OnDrag(PointerEvent eventData) => Target?.OnDrag(eventData);

        public void OnEndDrag(PointerEvent eventData) => Target?.OnEndDrag(eventData);
    }
}
