/*
 * Builds a canvas holding a faded, masked group of 50 objects with an image and a text each, and
 * requires that 20 frames without any change allocate no managed memory on the thread that runs
 * them.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.UI;

public sealed class SteadyStateTests : EngineFixture
{
    [Fact]
    public void IdleUIFramesAllocateNothing()
    {
        Screen.SetSize(1080, 1920, true);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AttachComponent<Canvas>();
        canvas.AttachComponent<CanvasFit>();
        var group = SceneObject.CreateUI("Group", canvas.Placement);
        group.AttachComponent<UIGroup>().Alpha = 0.5f;
        group.AttachComponent<RectMask>();
        var sprite = Sprite.Cut(new Texture(8, 8));
        for (var i = 0; i < 50; i++)
        {
            var go = SceneObject.CreateUI("i" + i, group.Placement);
            ((UIRect)go.Placement).AnchorOffset = new Vector2(i, i);
            go.AttachComponent<Image>().Sprite = i % 2 == 0 ? sprite : null;
            go.AttachComponent<Engine.Text>().Value = "<b>第</b> " + i;
        }

        // These frames absorb the allocations of the first build, which would otherwise be
        // counted.
        Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
