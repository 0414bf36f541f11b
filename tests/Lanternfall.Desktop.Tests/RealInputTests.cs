using System.Numerics;
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// The whole way from the X server to the game: the pointer and keys are moved, pressed and released by the
/// X server itself (XTest), so the events pass through GLFW, raylib's polling, the input bridge, the letterbox
/// mapping, the input queue and the event system as a user's mouse and keyboard would.
/// </summary>
public sealed class RealInputTests : DesktopFixture
{
    // Every wait for the window to see what the server sent is bounded by frames, never by time.
    private const int WaitFrames = 120;
    private const int HeldFrames = 4;
    private const int LeftButton = 1;
    private const uint KeysymEscape = 0xff1b;
    private const uint KeysymControl = 0xffe3;
    private const uint KeysymReturn = 0xff0d;
    private const uint KeysymHome = 0xff50;

    [Fact]
    public void ARealPressAndReleaseOnAButtonClicksItOnceOnTheFrameOfTheRelease()
    {
        var title = NewTitle();
        InputRouter.EnsureCurrent();
        var canvas = UI.Canvas();

        // A decoy over part of the screen, so a press mapped to the wrong place lands on something else.
        UI.Image(canvas.Placement, 0, 0, 720, 400, new Engine.Color(0.3f, 0.3f, 0.3f)).SceneObject.AttachComponent<Button>();
        var image = UI.Image(canvas.Placement, 200, 500, 320, 160, new Engine.Color(0.6f, 0.85f, 1f));
        var button = image.SceneObject.AttachComponent<Button>();
        var clicks = new List<int>();
        button.OnClick.Listen(() => clicks.Add(Engine.Time.FrameCount));

        // The button covers x 200..520 and y 500..660 from the screen's top-left, at canvas scale 1.
        var target = new Vector2(360, Screen.Height - 580);
        var script = new SceneObject("script").AttachComponent<Script>();
        var held = 0;
        var heldOnButton = true;
        script
            .Step("point at the button", () => PointAt(title, target), () => Vector2.Distance(Engine.Input.PointerPosition, target) <= 2f)
            .Step("press", () => script.Button(LeftButton, down: true), () => script.DownFrame >= 0)
            .Step("hold", () => { }, () =>
            {
                if (script.UpFrame >= 0 || clicks.Count > 0)
                {
                    script.Fail("released or clicked while the button was still held");
                }

                var pressed = InputRouter.Current?.GetPointerData(PointerId.MouseLeft)?.PressTarget;
                heldOnButton &= Engine.Input.IsButtonHeld(0) && pressed == button.SceneObject;
                return ++held >= HeldFrames;
            })
            .Step("release", () => script.Button(LeftButton, down: false), () => script.UpFrame >= 0);

        Run(title, script);

        // The press and the release came in frames of their own, with the button held in between.
        Assert.True(script.UpFrame - script.DownFrame >= HeldFrames, $"down in frame {script.DownFrame}, up in frame {script.UpFrame}");
        Assert.True(heldOnButton, "while held, the press did not belong to the button");
        Assert.Equal([script.UpFrame], clicks);
    }

    [Fact]
    public void ARealClickTooQuickForTheButtonStatesStillClicksTheButton()
    {
        var title = NewTitle();
        InputRouter.EnsureCurrent();
        var canvas = UI.Canvas();
        var image = UI.Image(canvas.Placement, 200, 500, 320, 160, new Engine.Color(0.6f, 0.85f, 1f));
        var button = image.SceneObject.AttachComponent<Button>();
        var clicks = new List<int>();
        button.OnClick.Listen(() => clicks.Add(Engine.Time.FrameCount));
        var target = new Vector2(360, Screen.Height - 580);
        var script = new SceneObject("script").AttachComponent<Script>();
        var after = 0;
        script
            .Step("point at the button", () => PointAt(title, target), () => Vector2.Distance(Engine.Input.PointerPosition, target) <= 2f)

            // Both before the window's next poll: its button state is the same before and after.
            .Step("click", () => script.Button(LeftButton, down: true) && script.Button(LeftButton, down: false), () => clicks.Count > 0)
            .Step("no second click", () => { }, () => ++after >= HeldFrames);

        Run(title, script);

        Assert.Equal(script.DownFrame, script.UpFrame);
        Assert.Equal([script.UpFrame], clicks);
    }

    [Fact]
    public void AButtonFlattenedToAZScaleOfZeroStillTakesClicksWhereItIsDrawn()
    {
        var title = NewTitle();
        InputRouter.EnsureCurrent();
        var canvas = UI.Canvas();

        // Behind it a button over the whole screen takes whatever the flattened one fails to take.
        var behind = UI.Image(canvas.Placement, 0, 0, 720, 1280, new Engine.Color(0.3f, 0.3f, 0.3f)).SceneObject.AttachComponent<Button>();
        var missed = 0;
        behind.OnClick.Listen(() => missed++);

        // What DoTweenHelper.Scale(go, (1.25, 1.25)) leaves: x 200..600 and y 500..700 with the top-left pivot.
        var image = UI.Image(canvas.Placement, 200, 500, 320, 160, new Engine.Color(0.6f, 0.85f, 1f));
        image.UIRect!.Scale = new Vector3(1.25f, 1.25f, 0f);
        var button = image.SceneObject.AttachComponent<Button>();
        var clicks = 0;
        button.OnClick.Listen(() => clicks++);

        // Inside the scaled rectangle only, so an unscaled hit test would miss it too.
        var target = new Vector2(580, Screen.Height - 690);
        var script = new SceneObject("script").AttachComponent<Script>();
        script
            .Step("point at the scaled corner", () => PointAt(title, target), () => Vector2.Distance(Engine.Input.PointerPosition, target) <= 2f)
            .Step("press", () => script.Button(LeftButton, down: true), () => script.DownFrame >= 0)
            .Step("release", () => script.Button(LeftButton, down: false), () => clicks + missed > 0);

        Run(title, script);

        Assert.Equal((1, 0), (clicks, missed));
        Assert.Equal(0f, image.UIRect.Scale.Z);
    }

    [Fact]
    public void RealKeysReachTheGameAndEscapeIsItsBackKeyNotAWayOut()
    {
        var title = NewTitle();
        InputRouter.EnsureCurrent();
        var canvas = UI.Canvas();
        var field = ControlKit.CreateTextEntry(canvas.Placement);
        var typed = new List<string>();
        var escapes = 0;
        var script = new SceneObject("script").AttachComponent<Script>();
        script.Observe = () =>
        {
            if (Engine.Input.TypedText.Length > 0)
            {
                typed.Add(Engine.Input.TypedText);
            }

            if (Engine.Input.KeyWentDown(Key.Escape))
            {
                escapes++;
            }
        };

        // Without a window manager the keyboard follows the pointer, so the pointer rests on the window.
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        script
            .Step("point at the window", () => PointAt(title, middle), () => Vector2.Distance(Engine.Input.PointerPosition, middle) <= 2f)
            .Step("focus the field", field.ActivateTextEntry, () => field.IsFocused)
            .Step("type l", () => script.Tap('l'), () => field.Text == "l")
            .Step("type f", () => script.Tap('f'), () => field.Text == "lf")
            .Step("press Escape", () => script.Key(KeysymEscape, down: true), () => escapes == 1)
            .Step("release Escape", () => script.Key(KeysymEscape, down: false), () => Engine.Input.KeyWentUp(Key.Escape))
            .Step("carry on", () => { }, () => !Raylib.WindowShouldClose());

        Run(title, script);

        Assert.Equal(["l", "f"], typed);

        // Escape ended the edit and put back the text the field had when focused; the window stayed open.
        Assert.False(field.IsFocused);
        Assert.Equal(string.Empty, field.Text);
        Assert.Equal(1, escapes);
    }

    [Fact]
    public void ALongLineScrollsInItsSingleLineFieldAndReturnSendsIt()
    {
        const string Line = "the quick brown fox jumps over the lazy dog";
        var title = NewTitle();
        InputRouter.EnsureCurrent();
        var canvas = UI.Canvas();
        var field = ControlKit.CreateTextEntry(canvas.Placement);
        var shown = field.TextView!;
        var entered = new List<string>();
        field.OnEntered.Listen(entered.Add);
        (int Width, int Height, byte[] Rgba)? atEnd = null;
        var lastShown = string.Empty;
        var lines = 0;
        var script = new SceneObject("script").AttachComponent<Script>();
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        script
            .Step("point at the window", () => PointAt(title, middle), () => Vector2.Distance(Engine.Input.PointerPosition, middle) <= 2f)
            .Step("focus the field", field.ActivateTextEntry, () => field.IsFocused);
        for (var i = 0; i < Line.Length; i++)
        {
            var c = Line[i];
            var typed = Line[..(i + 1)];
            script.Step("type " + c, () => script.Tap(c), () => field.Text == typed);
        }

        script
            .Step("let it draw", () => { }, () => shown.Shaper.LineCount > 0 && Engine.Time.FrameCount % 8 == 0)
            .Step("look at the end of the line", () =>
            {
                lastShown = shown.Value;
                lines = shown.Shaper.LineCount;
                atEnd = X11Windows.Capture(title);
            }, () => true)
            .Step("press Home", () => script.Tap(KeysymHome), () => shown.Value.StartsWith("the quick", StringComparison.Ordinal))
            .Step("press Return", () => script.Tap(KeysymReturn), () => entered.Count > 0);

        Run(title, script);

        // While the caret was at the end the field showed the line's tail, on one line.
        Assert.True(Line.EndsWith(lastShown, StringComparison.Ordinal) && lastShown.Length > 4 && lastShown.Length < Line.Length, $"shown: '{lastShown}'");
        Assert.Equal(1, lines);

        // Nothing of the text or caret is drawn right of the field (x 80..280 of the 360 x 640 window) or below
        // it (y 300..340): those strips show the same colour as the window's corner.
        Assert.NotNull(atEnd);
        var (w, _, rgba) = atEnd.Value;
        bool Background(int x, int y) => rgba.AsSpan(((y * w) + x) * 4, 3).SequenceEqual(rgba.AsSpan(0, 3));
        for (var y = 296; y < 344; y++)
        {
            for (var x = 284; x < 356; x++)
            {
                Assert.True(Background(x, y), $"drawn right of the field at ({x}, {y})");
            }
        }

        for (var y = 344; y < 400; y++)
        {
            for (var x = 80; x < 280; x++)
            {
                Assert.True(Background(x, y), $"drawn below the field at ({x}, {y})");
            }
        }

        Assert.Equal([Line], entered);
        Assert.False(field.IsFocused);
        Assert.Equal(Line, field.Text);
    }

    [Fact]
    public async Task PasteTakesTheTextOfAnotherApplicationAndWhatTheGameCopiesReachesIt()
    {
        var title = NewTitle();
        InputRouter.EnsureCurrent();
        var canvas = UI.Canvas();
        var field = ControlKit.CreateTextEntry(canvas.Placement);
        using var other = new X11ClipboardPeer();
        Task<string?>? read = null;
        var script = new SceneObject("script").AttachComponent<Script>();
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        script
            .Step("point at the window", () => PointAt(title, middle), () => Vector2.Distance(Engine.Input.PointerPosition, middle) <= 2f)
            .Step("another application copies", () => other.Offer("外面的 text 42"), () => true)
            .Step("focus the field", field.ActivateTextEntry, () => field.IsFocused)
            .Step("hold Control", () => script.Key(KeysymControl, down: true), () => Engine.Input.IsKeyHeld(Key.LeftControl))
            .Step("press V", () => script.Tap('v'), () => field.Text.Length > 0)
            .Step("let go of Control", () => script.Key(KeysymControl, down: false), () => !Engine.Input.IsKeyHeld(Key.LeftControl))
            .Step("the game copies", () =>
            {
                Clipboard.SetText("灯火 copy ✓");

                // The game answers the other application from its own event loop, so the frames go on meanwhile.
                read = Task.Run(() => X11ClipboardPeer.Read(TimeSpan.FromSeconds(10)));
            }, () => read!.IsCompleted);

        Run(title, script);

        Assert.Equal("外面的 text 42", field.Text);
        Assert.Equal("灯火 copy ✓", await read!);
    }

    private static string NewTitle() => "Lanternfall input test " + Guid.NewGuid().ToString("N");

    private static bool PointAt(string title, Vector2 screenPoint)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
        var at = box.ScreenToWindow(screenPoint);
        return X11Windows.MovePointer(title, (int)MathF.Round(at.X), (int)MathF.Round(at.Y));
    }

    private static void Run(string title, Script script)
    {
        var host = new DesktopHost(Fast(frames: 20 * WaitFrames) with { Title = title, Paced = true });
        try
        {
            host.Run();
        }
        finally
        {
            // The X server keeps buttons and keys down until told otherwise; later window tests share it.
            script.ReleaseHeld();
        }

        Assert.True(script.Failure is null, script.Failure);
        Assert.True(script.Done, "the window closed before the script ended");
    }

    /// <summary>
    /// Runs one step per turn from its Update, once the window has been mapped and drawn: a step acts once
    /// (sends something to the X server), then waits, a bounded number of frames, until what it sent has
    /// arrived. Records the frames of the first left press and release the engine saw.
    /// </summary>
    private sealed class Script : Component
    {
        private readonly List<(string Name, Func<bool> Act, Func<bool> Until)> steps = [];
        private readonly HashSet<int> buttonsDown = [];
        private readonly HashSet<uint> keysDown = [];
        private int index;
        private int waited = -1;

        public Action? Observe { get; set; }

        public string? Failure { get; private set; }

        public bool Done { get; private set; }

        public int DownFrame { get; private set; } = -1;

        public int UpFrame { get; private set; } = -1;

        public Script Step(string name, Action act, Func<bool> until) => Step(name, () =>
        {
            act();
            return true;
        }, until);

        public Script Step(string name, Func<bool> act, Func<bool> until)
        {
            steps.Add((name, act, until));
            return this;
        }

        public void Fail(string failure)
        {
            Failure ??= $"{(index < steps.Count ? steps[index].Name : "after the last step")}: {failure}";
            Application.Quit();
        }

        public bool Button(int button, bool down)
        {
            var sent = X11Windows.PointerButton(button, down);
            Held(buttonsDown, button, down && sent);
            return sent;
        }

        public bool Key(uint keysym, bool down)
        {
            var sent = X11Windows.Key(keysym, down);
            Held(keysDown, keysym, down && sent);
            return sent;
        }

        /// <summary>Presses and releases a key between two frames, as a quick typist does.</summary>
        public bool Tap(char c) => Tap((uint)c);

        public bool Tap(uint keysym) => Key(keysym, down: true) && Key(keysym, down: false);

        public void ReleaseHeld()
        {
            foreach (var b in buttonsDown)
            {
                X11Windows.PointerButton(b, down: false);
            }

            foreach (var k in keysDown)
            {
                X11Windows.Key(k, down: false);
            }

            buttonsDown.Clear();
            keysDown.Clear();
        }

        protected override void Update()
        {
            var frame = Engine.Time.FrameCount;
            foreach (ref readonly var e in InputQueue.FrameEvents)
            {
                if (e.PointerId == PointerId.MouseLeft && e.Type == RawInputType.PointerDown && DownFrame < 0)
                {
                    DownFrame = frame;
                }
                else if (e.PointerId == PointerId.MouseLeft && e.Type == RawInputType.PointerUp && UpFrame < 0)
                {
                    UpFrame = frame;
                }
            }

            Observe?.Invoke();
            if (Done || Failure is not null || frame < 3)
            {
                return;
            }

            var (name, act, until) = steps[index];
            if (waited < 0)
            {
                if (!act())
                {
                    Fail("the test could not reach its window on the X display");
                    return;
                }

                waited = 0;
                return;
            }

            if (until())
            {
                waited = -1;
                if (++index == steps.Count)
                {
                    Done = true;
                    Application.Quit();
                }
            }
            else if (++waited > WaitFrames)
            {
                Fail($"what was sent never arrived (after {WaitFrames} frames)");
            }
        }

        private static void Held<T>(HashSet<T> set, T item, bool down)
        {
            if (down)
            {
                set.Add(item);
            }
            else
            {
                set.Remove(item);
            }
        }
    }
}
