/*
 * Checks how raylib's polled input becomes the engine's event queue, without a window: a
 * FakeSource plays the device and a test sets its state between polls. Frame() lets the bridge
 * read the source, clears what one poll would forget, ticks the engine and returns that frame's
 * events. Tests compare those events, and in places the state the engine's Input derives from
 * them. Held keys and buttons stay set in the source until a test changes them, while queues,
 * wheel and counts last for one frame.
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
    private const int KeyF13 = 302;
    private const int AndroidBack = 4;

    // The 720 x 1280 screen in a 360 x 640 window: half size, no bars.
    private static readonly Letterbox Box = Letterbox.Fit(360, 640, 720, 1280);

    private readonly FakeSource source = new();
    private readonly InputBridge bridge;

    public InputBridgeTests() => bridge = new InputBridge(source);

    [Fact]
    public void KeysArriveAsPressesRepeatsAndReleasesInOrder()
    {
        // Shift is queued before A, which is why the event for A already carries the Shift
        // modifier.
        source.Press(KeyLeftShift);
        source.Press(KeyA);
        var first = KeyFrame();
        Assert.Equal(
            [(InputEventType.KeyDown, KeyCode.LeftShift, false), (InputEventType.KeyDown, KeyCode.A, false)],
            first.Select(e => (e.Type, e.Key, e.IsRepeat)));
        Assert.Equal(KeyModifiers.Shift, first[1].Modifiers);

        source.Repeated.Add(KeyA);
        Assert.Equal([(InputEventType.KeyDown, KeyCode.A, true)], KeyFrame().Select(e => (e.Type, e.Key, e.IsRepeat)));
        // EndPoll leaves Repeated alone, so without this the next frame would repeat A again.
        source.Repeated.Clear();

        // Nothing changed: nothing queued.
        Assert.Empty(KeyFrame());

        source.Release(KeyA);
        source.Release(KeyLeftShift);
        // The two releases may come in either order: sorting on "is A" puts LeftShift first, since
        // false sorts before true.
        Assert.Equal(
            [(InputEventType.KeyUp, KeyCode.LeftShift), (InputEventType.KeyUp, KeyCode.A)],
            KeyFrame().Select(e => (e.Type, e.Key)).OrderBy(e => e.Key == KeyCode.A));
        Assert.False(Engine.Input.GetKey(KeyCode.A));
    }

    [Fact]
    public void AKeyPressedAndReleasedBetweenFramesIsStillSeenAndUnknownKeysAreDropped()
    {
        // A tapped key is in the pressed queue but never reads as down, so the bridge must supply
        // the release itself. F13 has no engine key and yields nothing; Android's back key maps to
        // Escape, hence two pairs.
        source.Tap(KeyEscape);
        source.Tap(KeyF13);
        source.Tap(AndroidBack);
        var events = KeyFrame();
        Assert.Equal(
            [(InputEventType.KeyDown, KeyCode.Escape), (InputEventType.KeyUp, KeyCode.Escape), (InputEventType.KeyDown, KeyCode.Escape), (InputEventType.KeyUp, KeyCode.Escape)],
            events.Select(e => (e.Type, e.Key)));
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.Empty(KeyFrame());
    }

    [Fact]
    public void TypedCharactersArriveOnePerCodePoint()
    {
        source.Characters.Enqueue('h');
        source.Characters.Enqueue('灯');
        // This code point lies outside the 16-bit range, so it takes two chars in InputString
        // though it arrives as one character.
        source.Characters.Enqueue(0x1F600);
        Frame();
        Assert.Equal("h灯😀", Engine.Input.InputString);
    }

    [Fact]
    public void TheMouseIsThePointerInGameScreenPixelsFromTheBottomLeft()
    {
        source.Mouse = new Vector2(10, 20);
        var moved = Frame();
        // Window pixels double in size and y flips: (10, 20) becomes (20, 1280 - 40) = (20, 1240).
        Assert.Equal([InputEvent.PointerMove(PointerId.MouseLeft, new Vector2(20, 1240))], moved);

        source.Buttons[0] = true;
        Assert.Equal([InputEvent.PointerDown(PointerId.MouseLeft, new Vector2(20, 1240))], Frame());

        source.Mouse = new Vector2(110, 320);
        source.Buttons[1] = true;
        var drag = Frame();
        // The move comes before the new press, so the right button goes down at the new position,
        // (220, 1280 - 640). The left button, still held, produces no second press.
        Assert.Equal(
            [InputEvent.PointerMove(PointerId.MouseLeft, new Vector2(220, 640)), InputEvent.PointerDown(PointerId.MouseRight, new Vector2(220, 640))],
            drag);
        Assert.True(Engine.Input.GetMouseButton(0));
        Assert.Equal(new Vector2(220, 640), Engine.Input.MousePosition);

        source.Buttons[0] = false;
        source.Buttons[1] = false;
        source.Wheel = new Vector2(0, -1);
        // Nothing moved, so there is no move event; the releases and the scroll carry the last
        // pointer position.
        Assert.Equal(
            [InputEvent.PointerUp(PointerId.MouseLeft, new Vector2(220, 640)), InputEvent.PointerUp(PointerId.MouseRight, new Vector2(220, 640)), InputEvent.Scroll(new Vector2(220, 640), new Vector2(0, -1))],
            Frame());
    }

    [Fact]
    public void ClosingTheWindowReleasesWhatIsStillHeld()
    {
        source.Press(KeyA);
        source.Mouse = new Vector2(100, 100);
        source.Buttons[0] = true;
        Frame();
        bridge.ReleaseAll();
        // Ticks directly instead of calling Frame(), which would pump the source again while its
        // key and button still read as held.
        EngineLoop.Tick(1f / 60f);
        var events = InputQueue.FrameEvents.ToArray();
        Assert.Contains(events, e => e.Type == InputEventType.KeyUp && e.Key == KeyCode.A);
        // A held pointer ends in a cancel, not an up, so closing the window doesn't look like a
        // finished click.
        Assert.Contains(events, e => e.Type == InputEventType.PointerCancel && e.PointerId == PointerId.MouseLeft);
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.True(source.Closed);
    }

    /// <summary>
    /// The counts fill in what the polled state misses, but the state decides how a frame ends:
    /// "down p r" gives only a down. A press counted while the button reads up waits for the next
    /// frame: a release or a held button there confirms it, and otherwise it is dropped, as in "up
    /// p, up, up r". Two whole clicks within one poll merge into one, and a release with no press
    /// before it gives nothing.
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
        source.Mouse = new Vector2(100, 100);
        // Takes the pointer's first move out of the way, so every click below happens at (200,
        // 1080).
        Frame();
        var seen = new List<InputEvent>();
        foreach (var frame in frames.Split(", "))
        {
            var parts = frame.Split(' ');
            source.Buttons[0] = parts[0] == "down";
            source.IsCursorOnWindow = !parts.Contains("off");
            // Skips the state word and ignores "off"; each letter left adds one to the count for
            // the left button.
            foreach (var p in parts.Skip(1).Where(static p => p is "p" or "r"))
            {
                (p == "p" ? source.Presses : source.Releases)[0]++;
            }

            seen.AddRange(Frame().Where(static e => e.Type is InputEventType.PointerDown or InputEventType.PointerUp));
        }

        Assert.Equal(expected, seen.Select(static e => e.Type == InputEventType.PointerDown ? "down" : "up"));
        Assert.All(seen, static e => Assert.Equal((PointerId.MouseLeft, new Vector2(200, 1080)), (e.PointerId, e.Position)));
    }

    [Theory]
    [InlineData(32, KeyCode.Space)]
    [InlineData(48, KeyCode.Alpha0)]
    [InlineData(57, KeyCode.Alpha9)]
    [InlineData(90, KeyCode.Z)]
    [InlineData(96, KeyCode.BackQuote)]
    [InlineData(257, KeyCode.Return)]
    [InlineData(259, KeyCode.Backspace)]
    [InlineData(261, KeyCode.Delete)]
    [InlineData(265, KeyCode.UpArrow)]
    [InlineData(301, KeyCode.F12)]
    [InlineData(329, KeyCode.Keypad9)]
    [InlineData(335, KeyCode.KeypadEnter)]
    [InlineData(343, KeyCode.LeftCommand)]
    [InlineData(348, KeyCode.Menu)]
    [InlineData(4, KeyCode.Escape)]
    [InlineData(302, KeyCode.None)]
    [InlineData(0, KeyCode.None)]
    public void RaylibKeysMapToEngineKeys(int raylibKey, KeyCode expected) => Assert.Equal(expected, KeyMap.FromRaylib(raylibKey));

    /// <summary>A frame's key events; the pointer's first position is reported once at the start too.</summary>
    private InputEvent[] KeyFrame() => Frame().Where(e => !e.IsPointer).ToArray();

    private InputEvent[] Frame()
    {
        // The pump must come before EndPoll, which empties the queues it reads, and the tick after
        // it, since FrameEvents then holds what was queued.
        bridge.Pump(Box);
        source.EndPoll();
        EngineLoop.Tick(1f / 60f);
        return InputQueue.FrameEvents.ToArray();
    }

    /// <summary>raylib's input state as a test sets it between two polls.</summary>
    private sealed class FakeSource : IInputSource
    {
        private readonly Queue<int> pressed = new();
        /// <summary>
        /// Keys held now, kept apart from the pressed queue so that a test can set one without the
        /// other.
        /// </summary>
        private readonly HashSet<int> down = [];

        public Queue<int> Characters { get; } = new();

        public HashSet<int> Repeated { get; } = [];

        public bool[] Buttons { get; } = new bool[3];

        public Vector2 Mouse { get; set; }

        public Vector2 Wheel { get; set; }

        public Vector2 MousePosition => Mouse;

        public Vector2 WheelMove => Wheel;

        public bool IsCursorOnWindow { get; set; } = true;

        /// <summary>The window system's count of presses and releases per button since the last poll.</summary>
        public int[] Presses { get; } = new int[3];

        public int[] Releases { get; } = new int[3];

        public bool Closed { get; private set; }

        public void CountButtonEvents(Span<int> presses, Span<int> releases)
        {
            for (var b = 0; b < 3; b++)
            {
                // Adds to the caller's numbers instead of replacing them, so whatever the spans
                // already hold is kept. Both need room for three buttons.
                presses[b] += Presses[b];
                releases[b] += Releases[b];
            }
        }

        public void Close() => Closed = true;

        public void Press(int key)
        {
            // Sets both the queue entry and the held state, as for a key still down at the poll.
            pressed.Enqueue(key);
            down.Add(key);
        }

        /// <summary>
        /// Leaves no entry in a queue: a release shows only in IsKeyDown turning false.
        /// </summary>
        public void Release(int key) => down.Remove(key);

        public void Tap(int key) => pressed.Enqueue(key);

        /// <summary>What one raylib poll forgets: the queues, the wheel and the button counts.</summary>
        public void EndPoll()
        {
            // Held keys, Repeated, Buttons and the mouse position are left as they are, since they
            // describe a state and not something that happened.
            pressed.Clear();
            Characters.Clear();
            Wheel = Vector2.Zero;
            Array.Clear(Presses);
            Array.Clear(Releases);
        }

        /// <summary>
        /// Returns 0 once the queue is empty, as raylib does, so a reader can loop until it gets 0.
        /// </summary>
        public int NextKeyPressed() => pressed.TryDequeue(out var k) ? k : 0;

        public bool IsKeyDown(int key) => down.Contains(key);

        public bool IsKeyRepeated(int key) => Repeated.Contains(key);

        public int NextCharacter() => Characters.TryDequeue(out var c) ? c : 0;

        public bool IsMouseButtonDown(int button) => Buttons[button];
    }
}
