/*
 * Opens a window for four frames and uses a Driver component to set the clipboard on frame 1 and
 * read it through Raylib on frame 3.
 */
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

public sealed class ClipboardTests : DesktopFixture
{
    [Fact]
    public void WhileTheWindowIsOpenTheEngineClipboardIsTheSystemOne()
    {
        var before = Clipboard.Backend;
        string? read = null;
        IClipboard? during = null;
        new SceneObject("c").AttachComponent<Driver>().OnFrame = frame =>
        {
            if (frame == 1)
            {
                during = Clipboard.Backend;
                Clipboard.SetText("灯火 Lanternfall ✓");
            }
            else if (frame == 3)
            {
                read = Raylib_cs.Raylib.GetClipboardText_();
            }
        };

        new DesktopHost(Fast(4)).Run();

        Assert.NotSame(before, during);
        Assert.Equal("灯火 Lanternfall ✓", read);
        // The backend from before must return once the window closes, or later code would keep
        // using the window's clipboard.
        Assert.Same(before, Clipboard.Backend);
    }

    private sealed class Driver : Component
    {
        public Action<int>? OnFrame { get; set; }

        protected override void Update() => OnFrame?.Invoke(Engine.Time.FrameCount);
    }
}
