using System.Numerics;
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The whole way from the X server to a button's click: the pointer is moved, pressed and, a few frames later,
/// released by the X server itself (XTest), so the events pass through GLFW, raylib's polling, the input
/// bridge, the letterbox mapping, the input queue and the event system as a user's mouse would.
/// </summary>
public sealed class RealPointerTests : DesktopFixture
{
    // Every wait for the window to see what the server sent is bounded by frames, never by time.
    private const int WaitFrames = 120;
    private const int HeldFrames = 4;

    [Fact]
    public void ARealPressAndReleaseOnAButtonClicksItOnceOnTheFrameOfTheRelease()
    {
        var title = "Lanternfall pointer test " + Guid.NewGuid().ToString("N");
        EventSystem.EnsureCurrent();
        var canvas = Ui.Canvas();

        // A decoy over part of the screen, so a press mapped to the wrong place lands on something else.
        Ui.Image(canvas.Transform, 0, 0, 720, 400, new Engine.Color(0.3f, 0.3f, 0.3f)).GameObject.AddComponent<Button>();
        var image = Ui.Image(canvas.Transform, 200, 500, 320, 160, new Engine.Color(0.6f, 0.85f, 1f));
        var button = image.GameObject.AddComponent<Button>();
        var script = image.GameObject.AddComponent<PointerScript>();
        script.Title = title;
        script.Button = button;
        button.OnClick.AddListener(() => script.Clicks.Add(Engine.Time.FrameCount));

        var host = new DesktopHost(Fast(frames: 6 * WaitFrames) with { Title = title, Paced = true });
        try
        {
            host.Run();
        }
        finally
        {
            // The X server keeps a button down until told otherwise; later window tests share it.
            if (script.ServerButtonDown)
            {
                X11Windows.PointerButton(1, down: false);
            }
        }

        Assert.True(script.Failure is null, script.Failure);
        Assert.Equal(PointerScript.Stage.Done, script.Progress);

        // The press and the release came in frames of their own, with the button held in between.
        Assert.True(script.UpFrame - script.DownFrame >= HeldFrames, $"down in frame {script.DownFrame}, up in frame {script.UpFrame}");
        Assert.True(script.HeldOnButton, "while held, the press did not belong to the button");
        Assert.Equal([script.UpFrame], script.Clicks);
    }

    /// <summary>
    /// Runs the gesture one step per frame from the button's Update, checking each step arrived before the
    /// next is sent: point at the button, press, hold, release.
    /// </summary>
    private sealed class PointerScript : Component
    {
        private int waited;
        private int heldFor;

        public enum Stage
        {
            Point,
            AwaitPointer,
            AwaitDown,
            Hold,
            AwaitUp,
            Done,
        }

        public string Title { get; set; } = string.Empty;

        public Button? Button { get; set; }

        public Stage Progress { get; private set; }

        public string? Failure { get; private set; }

        public List<int> Clicks { get; } = [];

        public int DownFrame { get; private set; } = -1;

        public int UpFrame { get; private set; } = -1;

        public bool HeldOnButton { get; private set; }

        public bool ServerButtonDown { get; private set; }

        private Vector2 Target
        {
            get
            {
                // The button covers x 200..520 and y 500..660 from the screen's top-left, at canvas scale 1.
                return new Vector2(360, Screen.Height - 580);
            }
        }

        protected override void Update()
        {
            var frame = Engine.Time.FrameCount;
            foreach (ref readonly var e in InputQueue.FrameEvents)
            {
                if (e.PointerId != PointerId.MouseLeft)
                {
                    continue;
                }

                if (e.Type == InputEventType.PointerDown && DownFrame < 0)
                {
                    DownFrame = frame;
                }
                else if (e.Type == InputEventType.PointerUp && UpFrame < 0)
                {
                    UpFrame = frame;
                }
            }

            switch (Progress)
            {
                case Stage.Point:
                    // The window has been mapped and drawn at least once by now.
                    if (frame >= 3)
                    {
                        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
                        var at = box.ScreenToWindow(Target);
                        if (!X11Windows.MovePointer(Title, (int)MathF.Round(at.X), (int)MathF.Round(at.Y)))
                        {
                            Fail("the test could not find its window on the X display");
                            return;
                        }

                        Next(Stage.AwaitPointer);
                    }

                    break;
                case Stage.AwaitPointer:
                    if (Vector2.Distance(Engine.Input.MousePosition, Target) <= 2f)
                    {
                        ServerButtonDown = X11Windows.PointerButton(1, down: true);
                        Next(Stage.AwaitDown);
                    }
                    else
                    {
                        Wait($"the pointer did not reach the button (it is at {Engine.Input.MousePosition}, the button at {Target})");
                    }

                    break;
                case Stage.AwaitDown:
                    if (DownFrame >= 0)
                    {
                        Next(Stage.Hold);
                    }
                    else
                    {
                        Wait("the press never reached the engine");
                    }

                    break;
                case Stage.Hold:
                    if (UpFrame >= 0 || Clicks.Count > 0)
                    {
                        Fail($"released or clicked in frame {frame} while the button was still held");
                        return;
                    }

                    var pressed = EventSystem.Current?.GetPointerData(PointerId.MouseLeft)?.PointerPress;
                    HeldOnButton = (heldFor == 0 || HeldOnButton) && Engine.Input.GetMouseButton(0) && pressed == Button?.GameObject;
                    if (++heldFor >= HeldFrames)
                    {
                        ServerButtonDown = !X11Windows.PointerButton(1, down: false);
                        Next(Stage.AwaitUp);
                    }

                    break;
                case Stage.AwaitUp:
                    if (UpFrame >= 0)
                    {
                        Next(Stage.Done);
                        Application.Quit();
                    }
                    else
                    {
                        Wait("the release never reached the engine");
                    }

                    break;
            }
        }

        private void Next(Stage stage)
        {
            Progress = stage;
            waited = 0;
        }

        private void Wait(string failure)
        {
            if (++waited > WaitFrames)
            {
                Fail(failure);
            }
        }

        private void Fail(string failure)
        {
            Failure = $"{Progress}: {failure}";
            Application.Quit();
        }
    }
}
