/*
 * Checks that a UI in which nothing changes runs its frames without allocating managed memory. The
 * scene combines a scaled canvas, a half-transparent group, a mask, images and rich text.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public sealed class SteadyStateTests : EngineFixture
{
    [Fact]
    public void IdleUiFramesAllocateNothing()
    {
        Screen.SetResolution(1080, 1920, true);
        var canvas = SceneObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasFit>();
        var group = SceneObject.CreateUi("Group", canvas.Transform);
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        group.AddComponent<RectMask>();
        var sprite = Sprite.Create(new Texture(8, 8));
        for (var i = 0; i < 50; i++)
        {
            var go = SceneObject.CreateUi("i" + i, group.Transform);
            ((UIRect)go.Transform).AnchoredPosition = new Vector2(i, i);
            // Alternating between a sprite and none makes neighbouring images differ in texture.
            go.AddComponent<Image>().Sprite = i % 2 == 0 ? sprite : null;
            go.AddComponent<Engine.Text>().Value = "<b>第</b> " + i;
        }

        // The first frames build meshes and let buffers grow, so they must pass before the count
        // is taken.
        Frames(5);
        // The counter covers only the current thread, so allocations made on other threads don't
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
