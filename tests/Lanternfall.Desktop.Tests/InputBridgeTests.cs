/*
 * Checks how InputBridge turns polled keyboard, mouse and wheel state into the engine's input
 * events. A test sets the state on FakeSource and calls Frame, which pumps the bridge, clears what
 * one poll forgets, ticks the engine and returns that frame's events. The bridge remembers earlier
 * polls, so the order of frames within a test matters. The key table is tested directly through
 * KeyMap.
 */
using System.Numerics;
using Lanternfall.Desktop.Devices;
using Lanternfall.Desktop.Rendering;
using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

public sealed class InputBridgeTests : DesktopFixture
{
    private const int KeyA = 65;
    private const int KeyEscape = 256;
    private const int KeyLeftShift = 340;
    /// <summary>
    /// Has no engine key: it maps to Key.None, and the bridge drops it.
    /// </summary>
    private const int KeyF13 = 302;
    /// <summary>
    /// Maps to Key.Escape, the same engine key as KeyEscape.
    /// </summary>
    private const int AndroidBack = 4;

    // The 720 x 1280 screen in a 360 x 640 window: half size, no bars.
    private static readonly Letterbox Box = Letterbox.Fit(360, 640, 720, 1280);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the source and the bridge's
    /// memory of held keys start out empty.
    /// </summary>
    private readonly FakeSource source = new();
    private readonly InputBridge bridge;

    public InputBridgeTests() => bridge = new InputBridge(source);

    [Fact]
    public void KeysArriveAsPressesRepeatsAndReleasesInOrder()
    {
        source.Press(KeyLeftShift);
        source.Press(KeyA);
        var first = KeyFrame();
        Assert.Equal(
            [(RawInputType.KeyDown, Key.LeftShift, false), (RawInputType.KeyDown, Key.A, false)],
            first.Select(e => (e.Type, e.Key, e.IsRepeat)));
        // Shift was pressed first, so the event for A already carries it.
        Assert.Equal(KeyModifiers.Shift, first[1].Modifiers);

        // EndPoll leaves Repeated alone; without the Clear below, the next frame would report
        // another repeat.
        source.Repeated.Add(KeyA);
        Assert.Equal([(RawInputType.KeyDown, Key.A, true)], KeyFrame().Select(e => (e.Type, e.Key, e.IsRepeat)));
        source.Repeated.Clear();

        // Nothing changed: nothing queued.
        Assert.Empty(KeyFrame());

        source.Release(KeyA);
        source.Release(KeyLeftShift);
        // Sorting on a bool puts false first, so LeftShift leads whatever order the releases came
        // in; that order is not part of the test.
        Assert.Equal(
            [(RawInputType.KeyUp, Key.LeftShift), (RawInputType.KeyUp, Key.A)],
            KeyFrame().Select(e => (e.Type, e.Key)).OrderBy(e => e.Key == Key.A));
        Assert.False(Engine.Input.IsKeyHeld(Key.A));
    }

    [Fact]
    public void AKeyPressedAndReleasedBetweenFramesIsStillSeenAndUnknownKeysAreDropped()
    {
        // Tap only queues the press and never marks the key as down, so the bridge has to add the
        // release itself in the same frame. Escape and the Android code give one pair each, F13
        // gives nothing.
        source.Tap(KeyEscape);
        source.Tap(KeyF13);
        source.Tap(AndroidBack);
        var events = KeyFrame();
        Assert.Equal(
            [(RawInputType.KeyDown, Key.Escape), (RawInputType.KeyUp, Key.Escape), (RawInputType.KeyDown, Key.Escape), (RawInputType.KeyUp, Key.Escape)],
            events.Select(e => (e.Type, e.Key)));
        Assert.True(Engine.Input.KeyWentDown(Key.Escape));
        Assert.Empty(KeyFrame());
    }

    [Fact]
    public void TypedCharactersArriveOnePerCodePoint()
    {
        source.Characters.Enqueue('h');
        source.Characters.Enqueue('灯');
        // Lies above U+FFFF, so it becomes two UTF-16 chars: three code points make a TypedText of
        // length 4.
        source.Characters.Enqueue(0x1F600);
        Frame();
        Assert.Equal("h灯😀", Engine.Input.TypedText);
    }

    [Fact]
    public void TheMouseIsThePointerInGameScreenPixelsFromTheBottomLeft()
    {
        // The window is half size and counts y from the top: x = 10 * 2 = 20, y = 1280 - 20 * 2 =
        // 1240.
        source.Mouse = new Vector2(10, 20);
        var moved = Frame();
        Assert.Equal([RawInput.PointerMove(PointerId.MouseLeft, new Vector2(20, 1240))], moved);

        source.Buttons[0] = true;
        Assert.Equal([RawInput.PointerDown(PointerId.MouseLeft, new Vector2(20, 1240))], Frame());

        // A move and a press found in the same poll arrive with the move first, so the press lands
        // at the new position, (220, 640).
        source.Mouse = new Vector2(110, 320);
        source.Buttons[1] = true;
        var drag = Frame();
        Assert.Equal(
            [RawInput.PointerMove(PointerId.MouseLeft, new Vector2(220, 640)), RawInput.PointerDown(PointerId.MouseRight, new Vector2(220, 640))],
            drag);
        Assert.True(Engine.Input.IsButtonHeld(0));
        Assert.Equal(new Vector2(220, 640), Engine.Input.PointerPosition);

        source.Buttons[0] = false;
        source.Buttons[1] = false;
        // The wheel's movement is passed on unscaled, together with the pointer's position in
        // screen pixels.
        source.Wheel = new Vector2(0, -1);
        Assert.Equal(
            [RawInput.PointerUp(PointerId.MouseLeft, new Vector2(220, 640)), RawInput.PointerUp(PointerId.MouseRight, new Vector2(220, 640)), RawInput.Scroll(new Vector2(220, 640), new Vector2(0, -1))],
            Frame());
    }

    [Fact]
    public void ClosingTheWindowReleasesWhatIsStillHeld()
    {
        source.Press(KeyA);
        source.Mouse = new Vector2(100, 100);
        source.Buttons[0] = true;
        Frame();
        // Only a tick follows, not Frame: another pump would read the source, where the key and
        // button are still down. The button ends in a cancel and not in a pointer up.
        bridge.ReleaseAll();
        EngineLoop.Tick(1f / 60f);
        var events = InputQueue.FrameEvents.ToArray();
        Assert.Contains(events, e => e.Type == RawInputType.KeyUp && e.Key == Key.A);
        Assert.Contains(events, e => e.Type == RawInputType.PointerCancel && e.PointerId == PointerId.MouseLeft);
        Assert.False(Engine.Input.IsButtonHeld(0));
        Assert.True(source.Closed);
    }

    /// <summary>
    /// A press that no poll saw as down still counts if its release is counted in the same frame or
    /// the next ("up p, up r"), but is dropped when a frame without either lies between ("up p, up,
    /// up r"). Several clicks within one frame merge into one, and a release without a press gives
    /// nothing.
    /// </summary>
    public static TheoryData<string, string[]> QuickClicks => new()
    {
        // Each frame: the button state raylib shows ("up"/"down"), what the window system counted ("p" a press,
        // "r" a release) and "off" when the pointer was not on the window; then the pointer events expected.
        { "up p r", ["down", "up"] },
        { "up p r off", [] },
        { "down p r", ["down"] },
        { "up p, up r", ["down", "up"] },
        { "up p, down, up r", ["down", "up"] },
        { "up p, up, up r", [] },
        { "down p, down r p", ["down", "up", "down"] },
        { "up p r p r", ["down", "up"] },
        { "up r", [] },
    };

    [Theory]
    [MemberData(nameof(QuickClicks))]
    public void AClickBetweenTwoPollsIsRecoveredFromTheWindowSystemsCount(string frames, string[] expected)
    {
        // The first frame reports where the pointer is, before any clicks are counted. Window
        // (100, 100) is screen (200, 1280 - 200) = (200, 1080).
        source.Mouse = new Vector2(100, 100);
        Frame();
        var seen = new List<RawInput>();
        foreach (var frame in frames.Split(", "))
        {
            var parts = frame.Split(' ');
            source.Buttons[0] = parts[0] == "down";
            source.IsCursorOnWindow = !parts.Contains("off");
            // Only totals reach the bridge, not the order of p and r within a frame. "down r p"
            // becomes one press, one release and a button that is down, from which the bridge must
            // work out up, then down.
            foreach (var p in parts.Skip(1).Where(static p => p is "p" or "r"))
            {
                (p == "p" ? source.Presses : source.Releases)[0]++;
            }

            seen.AddRange(Frame().Where(static e => e.Type is RawInputType.PointerDown or RawInputType.PointerUp));
        }

        Assert.Equal(expected, seen.Select(static e => e.Type == RawInputType.PointerDown ? "down" : "up"));
        Assert.All(seen, static e => Assert.Equal((PointerId.MouseLeft, new Vector2(200, 1080)), (e.PointerId, e.Position)));
    }

    /// <summary>
    /// Codes without an engine key give Key.None. Code 0 is among them, which is also what
    /// NextKeyPressed returns for an empty queue.
    /// </summary>
    [Theory]
    [InlineData(32, Key.Space)]
    [InlineData(48, Key.Digit0)]
    [InlineData(57, Key.Digit9)]
    [InlineData(90, Key.Z)]
    [InlineData(96, Key.Backtick)]
    [InlineData(257, Key.Enter)]
    [InlineData(259, Key.Backspace)]
    [InlineData(261, Key.Delete)]
    [InlineData(265, Key.Up)]
    [InlineData(301, Key.F12)]
    [InlineData(329, Key.Numpad9)]
    [InlineData(335, Key.NumpadEnter)]
    [InlineData(343, Key.LeftSuper)]
    [InlineData(348, Key.Menu)]
    [InlineData(4, Key.Escape)]
    [InlineData(302, Key.None)]
    [InlineData(0, Key.None)]
    public void RaylibKeysMapToEngineKeys(int raylibKey, Key expected) => Assert.Equal(expected, KeyMap.FromRaylib(raylibKey));

    /// <summary>A frame's key events; the pointer's first position is reported once at the start too.</summary>
    private RawInput[] KeyFrame() => Frame().Where(e => !e.IsPointer).ToArray();

    /// <summary>
    /// The order is fixed: the pump must read the source before EndPoll clears it, and only the
    /// tick turns queued events into FrameEvents. The array is a copy, so results of earlier frames
    /// stay valid after later ones.
    /// </summary>
    private RawInput[] Frame()
    {
        bridge.Pump(Box);
        source.EndPoll();
        EngineLoop.Tick(1f / 60f);
        return InputQueue.FrameEvents.ToArray();
    }

    /// <summary>raylib's input state as a test sets it between two polls.</summary>
    private sealed class FakeSource : IInputSource
    {
        /// <summary>
        /// Kept apart from the held keys so that a test can produce a press whose key is already up
        /// again: Press fills both, Tap only this queue, and Release touches only the held set.
        /// </summary>
        private readonly Queue<int> pressed = new();
        private readonly HashSet<int> down = [];

        public Queue<int> Characters { get; } = new();

        public HashSet<int> Repeated { get; } = [];

        public bool[] Buttons { get; } = new bool[3];

        public Vector2 Mouse { get; set; }

        public Vector2 Wheel { get; set; }

        public Vector2 PointerPosition => Mouse;

        public Vector2 WheelMove => Wheel;

        public bool IsCursorOnWindow { get; set; } = true;

        /// <summary>The window system's count of presses and releases per button since the last poll.</summary>
        public int[] Presses { get; } = new int[3];

        public int[] Releases { get; } = new int[3];

        public bool Closed { get; private set; }

        /// <summary>
        /// Adds to the caller's totals instead of overwriting them; both spans need room for three
        /// buttons.
        /// </summary>
        public void CountButtonEvents(Span<int> presses, Span<int> releases)
        {
            for (var b = 0; b < 3; b++)
            {
                presses[b] += Presses[b];
                releases[b] += Releases[b];
            }
        }

        public void Close() => Closed = true;

        public void Press(int key)
        {
            pressed.Enqueue(key);
            down.Add(key);
        }

        public void Release(int key) => down.Remove(key);

        public void Tap(int key) => pressed.Enqueue(key);

        /// <summary>What one raylib poll forgets: the queues, the wheel and the button counts.</summary>
        public void EndPoll()
        {
            // Held keys, Repeated, Buttons and the mouse position stay as they are, since they
            // describe a lasting state and not something that happened once.
            pressed.Clear();
            Characters.Clear();
            Wheel = Vector2.Zero;
            Array.Clear(Presses);
            Array.Clear(Releases);
        }

        /// <summary>
        /// 0 means the queue is empty, so the reader can keep calling until it gets 0.
        /// </summary>
        public int NextKeyPressed() => pressed.TryDequeue(out var k) ? k : 0;

        public bool IsKeyDown(int key) => down.Contains(key);

        public bool IsKeyRepeated(int key) => Repeated.Contains(key);

        public int NextCharacter() => Characters.TryDequeue(out var c) ? c : 0;

        public bool IsMouseButtonDown(int button) => Buttons[button];
    }
}
