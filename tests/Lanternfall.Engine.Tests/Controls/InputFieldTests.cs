/*
 * Drives an InputField the way a player would: a tap gives it focus, keys and text are queued, and
 * a frame applies them. MakeField builds the field with its text and hint and routes its two
 * events into the changes and ends lists, which the tests compare with the visible text. Key and
 * InputQueue.EnqueueText only queue, so several edits can share one frame and are applied in the
 * order queued. Nothing queued shows in the field until Frames runs.
 */
using Lanternfall.Engine;
using UiText = Lanternfall.Engine.Text;

namespace Lanternfall.Engine.Tests.Controls;

public sealed class InputFieldTests : UiFixture
{
    /// <summary>
    /// Receive each reported value change and each end of an edit, in order. The test runner
    /// creates a new instance for every test, so both start empty.
    /// </summary>
    private readonly List<string> changes = [];
    private readonly List<string> ends = [];

    /// <summary>
    /// Copy, cut and paste go to a clipboard in memory, so the tests neither read nor change the
    /// one of the machine.
    /// </summary>
    public InputFieldTests() => Clipboard.SetBackend(new MemoryClipboard());

    [Fact]
    public void TapFocusesAndTypedKeysEditInTheOrderQueued()
    {
        var field = MakeField();
        Frames(1);

        Tap(100, 25);
        Assert.True(field.IsFocused);
        Assert.Equal(field.SceneObject, Events.CurrentSelected);

        // Step by step: "helo", left puts the caret before the o, "l" makes "hello", End and
        // Backspace leave "hell", and the last text completes "hello 世界".
        InputQueue.EnqueueText("helo");
        Key(KeyCode.LeftArrow);
        InputQueue.EnqueueText("l");
        Key(KeyCode.End);
        Key(KeyCode.Backspace);
        InputQueue.EnqueueText("o 世界");
        Frames(1);

        Assert.Equal("hello 世界", field.Text);
        Assert.Equal(field.Text.Length, field.CaretPosition);
        Assert.Equal("hello 世界", changes[^1]);
        Assert.Equal(field.Text, field.TextComponent!.Value);
        Assert.Equal(10, changes.Count); // h, e, l, o, l, backspace, o, space, 世, 界
    }

    [Fact]
    public void PlaceholderShowsOnlyWhileEmpty()
    {
        var field = MakeField();
        Assert.True(field.Placeholder!.Enabled);
        // Text set from code must switch the placeholder too, without focus or a frame in between.
        field.Text = "x";
        Assert.False(field.Placeholder.Enabled);
        field.Text = string.Empty;
        Assert.True(field.Placeholder.Enabled);
    }

    [Fact]
    public void PasteTakesTheClipboardWithinTheLimitAndWithoutLineBreaks()
    {
        var field = MakeField();
        field.CharacterLimit = 8;
        Clipboard.SetText("ab\r\ncd\nefghijk");
        Frames(1);
        Tap(100, 25);

        InputQueue.EnqueueText("1");
        Key(KeyCode.V, KeyModifiers.Control);
        Frames(1);

        // Without its line breaks the clipboard reads "abcdefghijk"; the typed "1" leaves room for
        // seven of the eight characters, so the paste is cut after g.
        Assert.Equal("1abcdefg", field.Text);
        Assert.Equal(8, field.CaretPosition);
    }

    [Fact]
    public void SelectAllThenCopyCutAndTypeOverTheSelection()
    {
        var field = MakeField();
        field.Text = "secret";
        Frames(1);
        Tap(100, 25);

        Key(KeyCode.A, KeyModifiers.Control);
        Key(KeyCode.C, KeyModifiers.Control);
        Frames(1);
        Assert.Equal("secret", Clipboard.GetText());
        Assert.Equal("secret", field.SelectedText);

        // Home drops the full selection and moves the caret to the start; two shifted steps then
        // select "se", the cut leaves "cret", and "S" goes in front of it.
        Key(KeyCode.Home);
        Key(KeyCode.RightArrow, KeyModifiers.Shift);
        Key(KeyCode.RightArrow, KeyModifiers.Shift);
        Key(KeyCode.X, KeyModifiers.Control);
        InputQueue.EnqueueText("S");
        Frames(1);
        Assert.Equal("Scret", field.Text);
        Assert.Equal("se", Clipboard.GetText());
    }

    [Fact]
    public void PasswordsAreShownMaskedAndNeverCopied()
    {
        var field = MakeField();
        field.ContentType = InputFieldContentType.Password;
        field.Text = "pw";
        // A known value, so that a copy that did go through would be seen to replace it.
        Clipboard.SetText("before");
        Frames(1);
        Tap(100, 25);

        Key(KeyCode.A, KeyModifiers.Control);
        Key(KeyCode.C, KeyModifiers.Control);
        Frames(1);

        Assert.Equal("**", field.TextComponent!.Value);
        Assert.Equal("before", Clipboard.GetText());
    }

    /// <summary>
    /// A minus sign is kept only in front and a decimal point only once; the integer type drops the
    /// point, and the alphanumeric one drops signs, spaces and 中. Standard text loses just the
    /// control characters, here a tab and U+0007.
    /// </summary>
    [Theory]
    [InlineData(InputFieldContentType.IntegerNumber, "-12-3.4a", "-1234")]
    [InlineData(InputFieldContentType.DecimalNumber, "-1.2.3x", "-1.23")]
    [InlineData(InputFieldContentType.Alphanumeric, "a-b_c 9中", "abc9")]
    [InlineData(InputFieldContentType.Standard, "a-b\tc\u0007", "a-bc")]
    public void ContentTypeFiltersWhatIsTyped(InputFieldContentType type, string typed, string expected)
    {
        var field = MakeField();
        field.ContentType = type;
        Frames(1);
        Tap(100, 25);

        InputQueue.EnqueueText(typed);
        Frames(1);

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void EscapePutsBackTheTextOfTheFocusAndEndsTheEdit()
    {
        var field = MakeField();
        field.Text = "start";
        // Leaves in the list only what is reported from the edit itself.
        changes.Clear();
        Frames(1);
        Tap(100, 25);

        InputQueue.EnqueueText("ed");
        Key(KeyCode.Escape);
        // Queued in the same frame as Escape, yet it must not arrive: the focus is already gone
        // when its turn comes.
        InputQueue.EnqueueText("ignored");
        Frames(1);

        Assert.Equal("start", field.Text);
        Assert.False(field.IsFocused);
        // Typing is reported as it happens and the return to the old text is a change of its own;
        // the end of the edit then reports the restored text.
        Assert.Equal(["started", "start"], changes.Skip(changes.Count - 2));
        Assert.Equal(["start"], ends);
    }

    [Fact]
    public void ReturnEndsASingleLineEditAndBreaksAMultiLineOne()
    {
        var single = MakeField();
        Frames(1);
        Tap(100, 25);
        InputQueue.EnqueueText("a");
        Key(KeyCode.Return);
        Frames(1);
        Assert.Equal("a", single.Text);
        Assert.False(single.IsFocused);
        Assert.Equal(["a"], ends);

        // The same field is used again, so the tap focuses it with the caret behind "a", and
        // Return now inserts a line break there without ending the edit.
        single.MultiLine = true;
        Tap(100, 25);
        Key(KeyCode.Return);
        InputQueue.EnqueueText("b");
        Frames(1);
        Assert.Equal("a\nb", single.Text);
        Assert.True(single.IsFocused);
    }

    [Fact]
    public void APressElsewhereEndsTheEdit()
    {
        var field = MakeField();
        // Covers 500 to 600 vertically, well below the 50-unit-high field, and receives the tap at
        // (50, 550).
        Box("elsewhere", 0, 500, 100, 100);
        Frames(1);
        Tap(100, 25);
        InputQueue.EnqueueText("x");
        Frames(1);

        Tap(50, 550);

        Assert.False(field.IsFocused);
        Assert.Null(Events.CurrentSelected);
        Assert.Equal(["x"], ends);

        // Unfocused, it takes no keys.
        InputQueue.EnqueueText("y");
        Frames(1);
        Assert.Equal("x", field.Text);
    }

    [Fact]
    public void BackspaceRemovesAWholeCharacterOutsideTheBasicPlane()
    {
        var field = MakeField();
        Frames(1);
        Tap(100, 25);
        // The emoji takes two UTF-16 units. Left and right must step over both together and
        // Backspace must remove both, or half a pair would be left behind the a.
        InputQueue.EnqueueText("a😀");
        Key(KeyCode.LeftArrow);
        Key(KeyCode.RightArrow);
        Key(KeyCode.Backspace);
        Frames(1);

        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void ReadOnlyFieldsTakeNoEdits()
    {
        var field = MakeField();
        field.Text = "fixed";
        // Set after the text, and followed by all three kinds of edit: typing, deleting and
        // pasting.
        field.ReadOnly = true;
        Frames(1);
        Tap(100, 25);
        InputQueue.EnqueueText("x");
        Key(KeyCode.Backspace);
        Key(KeyCode.V, KeyModifiers.Control);
        Frames(1);

        Assert.Equal("fixed", field.Text);
    }

    [Fact]
    public void TheCaretIsDrawnWhileFocusedAndBlinks()
    {
        var field = MakeField();
        field.CaretBlinkRate = 1f;
        Frames(1);
        Tap(100, 25);
        InputQueue.EnqueueText("ab");
        Frames(1);

        // The caret is a separate object named "Caret" beside the text component, under the same
        // parent.
        var caret = field.TextComponent!.Transform.Parent!.Find("Caret")!.SceneObject.GetComponent<Graphic>()!;
        Assert.True(field.CaretVisible);
        Assert.True(caret.Mesh.CurrentVertCount > 0);
        // Were it a raycast target, it could catch presses meant for the field.
        Assert.False(caret.RaycastTarget);

        // The count belongs to the blink rate set above: it must pass the shown half without
        // reaching the next cycle, so change the two together.
        Frames(36); // past the shown half of the blink
        Assert.False(field.CaretVisible);
        Assert.Equal(0, caret.Mesh.CurrentVertCount);
    }

    [Fact]
    public void PressesOnAFocusedFieldPlaceTheCaretAndADragSelects()
    {
        var field = MakeField();
        field.Text = "abcdef";
        Frames(1);
        Tap(200, 25);
        Assert.Equal(6, field.CaretPosition); // the first press focuses with the caret at the end
        Frames(1);

        // The text box spans x = 10 to 390 inside the 400-wide field, so 11 is just within it,
        // while 395 lies past it but still on the field.
        Tap(11, 25); // at the text's left edge
        Assert.Equal(0, field.CaretPosition);
        Tap(395, 25); // right of the last character
        Assert.Equal(6, field.CaretPosition);

        // From the start of the text to past its end: everything is selected, and the drag stays with the
        // field even though it moved far.
        DragGesture(11, 25, 395, 25);
        Assert.Equal("abcdef", field.SelectedText);
        // Typing replaces the whole selection, which leaves only the new character.
        InputQueue.EnqueueText("x");
        Frames(1);
        Assert.Equal("x", field.Text);
    }

    /// <summary>
    /// Builds a 400 × 50 field at the origin, so taps at (100, 25) land on it. The text and the
    /// hint fill the same inner box and are made without a background graphic. The listeners are
    /// added last, after the parts are wired up.
    /// </summary>
    private InputField MakeField()
    {
        var root = Box("field", 0, 0, 400, 50);
        var field = root.AddComponent<InputField>();
        var text = Box("text", 10, 5, 380, 40, parent: root, graphic: false).AddComponent<UiText>();
        var hint = Box("hint", 10, 5, 380, 40, parent: root, graphic: false).AddComponent<UiText>();
        hint.Value = "输入名字";
        field.TextComponent = text;
        field.Placeholder = hint;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        return field;
    }

    /// <summary>
    /// Queues a key press without a release; it takes effect in the next frame, in turn with any
    /// queued text.
    /// </summary>
    private static void Key(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
        => InputQueue.Enqueue(InputEvent.KeyDown(key, modifiers));
}
