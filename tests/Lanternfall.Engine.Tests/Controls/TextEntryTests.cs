/*
 * Exercises a TextEntry the way a user would: tap to focus, type, use editing keys, paste and
 * press elsewhere. Text and key presses are only queued, and take effect in order when the next
 * frame runs, so a test can queue a whole editing sequence and check the result after one call to
 * Frames. MakeField builds the field and connects its change and end-of-edit events to two lists
 * shared by the helper and the tests. A field has to be focused, usually by a tap after a first
 * frame, before it takes typed input.
 */
using Lanternfall.Engine;
using UIText = Lanternfall.Engine.Text;

namespace Lanternfall.Engine.Tests.Controls;

public sealed class TextEntryTests : UIFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so both lists start empty and hold
    /// only that test's reports.
    /// </summary>
    private readonly List<string> changes = [];
    private readonly List<string> ends = [];

    /// <summary>
    /// The clipboard is static state. Replacing its backend before each test keeps the system
    /// clipboard out of play and stops text from one test reaching the next.
    /// </summary>
    public TextEntryTests() => Clipboard.SetBackend(new MemoryClipboard());

    [Fact]
    public void TapFocusesAndTypedKeysEditInTheOrderQueued()
    {
        var field = MakeField();
        Frames(1);

        Tap(100, 25);
        Assert.True(field.IsFocused);
        Assert.Equal(field.SceneObject, Events.Focused);

        // Traced: "helo" with the caret moved left of the "o" takes an "l" and becomes "hello";
        // End and Backspace cut it to "hell"; the last text completes it. Applying all text before
        // the keys, or the reverse, would give another result.
        InputQueue.EnqueueText("helo");
        Press(Key.Left);
        InputQueue.EnqueueText("l");
        Press(Key.End);
        Press(Key.Backspace);
        InputQueue.EnqueueText("o 世界");
        Frames(1);

        Assert.Equal("hello 世界", field.Text);
        Assert.Equal(field.Text.Length, field.CaretIndex);
        Assert.Equal("hello 世界", changes[^1]);
        Assert.Equal(field.Text, field.TextView!.Value);
        // Each character is reported separately, even when several were queued in one call. Left
        // and End change no text and so report nothing.
        Assert.Equal(10, changes.Count); // h, e, l, o, l, backspace, o, space, 世, 界
    }

    [Fact]
    public void PlaceholderShowsOnlyWhileEmpty()
    {
        var field = MakeField();
        Assert.True(field.Placeholder!.Enabled);
        // No frame runs in this test: setting the text must switch the placeholder at once,
        // without focus.
        field.Text = "x";
        Assert.False(field.Placeholder.Enabled);
        field.Text = string.Empty;
        Assert.True(field.Placeholder.Enabled);
    }

    [Fact]
    public void PasteTakesTheClipboardWithinTheLimitAndWithoutLineBreaks()
    {
        var field = MakeField();
        field.MaxLength = 8;
        Clipboard.SetText("ab\r\ncd\nefghijk");
        Frames(1);
        Tap(100, 25);

        InputQueue.EnqueueText("1");
        Press(Key.V, KeyModifiers.Control);
        Frames(1);

        // The typed "1" leaves room for seven characters. Without its line breaks the clipboard
        // reads "abcdefghijk", of which "abcdefg" fits; the breaks must not use up any of the
        // limit.
        Assert.Equal("1abcdefg", field.Text);
        Assert.Equal(8, field.CaretIndex);
    }

    [Fact]
    public void SelectAllThenCopyCutAndTypeOverTheSelection()
    {
        var field = MakeField();
        field.Text = "secret";
        Frames(1);
        Tap(100, 25);

        Press(Key.A, KeyModifiers.Control);
        Press(Key.C, KeyModifiers.Control);
        Frames(1);
        Assert.Equal("secret", Clipboard.GetText());
        Assert.Equal("secret", field.SelectedText);

        // Home drops the full selection and puts the caret at 0, and two shifted steps select
        // "se". Cutting leaves "cret" with the caret at the start, where the "S" goes in.
        Press(Key.Home);
        Press(Key.Right, KeyModifiers.Shift);
        Press(Key.Right, KeyModifiers.Shift);
        Press(Key.X, KeyModifiers.Control);
        InputQueue.EnqueueText("S");
        Frames(1);
        Assert.Equal("Scret", field.Text);
        Assert.Equal("se", Clipboard.GetText());
    }

    [Fact]
    public void PasswordsAreShownMaskedAndNeverCopied()
    {
        var field = MakeField();
        field.ContentType = TextEntryContentType.Password;
        field.Text = "pw";
        // A known value, so that a copy which emptied the clipboard would be noticed as well as
        // one which leaked the password.
        Clipboard.SetText("before");
        Frames(1);
        Tap(100, 25);

        Press(Key.A, KeyModifiers.Control);
        Press(Key.C, KeyModifiers.Control);
        Frames(1);

        Assert.Equal("**", field.TextView!.Value);
        Assert.Equal("before", Clipboard.GetText());
    }

    /// <summary>
    /// Characters that do not fit are dropped one by one and the rest kept. The number types take a
    /// minus only at the start, and the decimal type keeps just its first point: "-1.2.3x" loses
    /// the second point and the "x". Alphanumeric also drops the space and the Chinese character,
    /// and Standard drops control characters such as the tab.
    /// </summary>
    [Theory]
    [InlineData(TextEntryContentType.IntegerNumber, "-12-3.4a", "-1234")]
    [InlineData(TextEntryContentType.DecimalNumber, "-1.2.3x", "-1.23")]
    [InlineData(TextEntryContentType.Alphanumeric, "a-b_c 9中", "abc9")]
    [InlineData(TextEntryContentType.Standard, "a-b\tc\u0007", "a-bc")]
    public void ContentTypeFiltersWhatIsTyped(TextEntryContentType type, string typed, string expected)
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
        changes.Clear();
        Frames(1);
        Tap(100, 25);

        InputQueue.EnqueueText("ed");
        Press(Key.Escape);
        // Queued behind Escape in the same frame, so the field must stop taking input in the
        // middle of the queue, not at the end of the frame.
        InputQueue.EnqueueText("ignored");
        Frames(1);

        Assert.Equal("start", field.Text);
        Assert.False(field.IsFocused);
        // Putting the old text back is itself reported as a change, after the last typed one, and
        // the edit then ends once with the restored text.
        Assert.Equal(["started", "start"], changes.Skip(changes.Count - 2));
        Assert.Equal(["start"], ends);
    }

    [Fact]
    public void ReturnEndsASingleLineEditAndSendsItsLineAndBreaksAMultiLineOne()
    {
        var single = MakeField();
        var entered = new List<string>();
        single.OnEntered.Listen(entered.Add);
        Frames(1);
        Tap(100, 25);
        InputQueue.EnqueueText("a");
        Press(Key.Enter);
        Frames(1);
        Assert.Equal("a", single.Text);
        Assert.False(single.IsFocused);
        Assert.Equal(["a"], ends);
        Assert.Equal(["a"], entered);

        // Focus ending any other way sends nothing.
        Tap(100, 25);
        Press(Key.Escape);
        Frames(1);
        Assert.False(single.IsFocused);
        Assert.Equal(["a"], entered);

        // The same field, still holding "a". Focusing puts the caret at the end, so Enter now
        // inserts the break after the "a" and the edit goes on.
        single.Multiline = true;
        Tap(100, 25);
        Press(Key.Enter);
        InputQueue.EnqueueText("b");
        Frames(1);
        Assert.Equal("a\nb", single.Text);
        Assert.True(single.IsFocused);
        Assert.Equal(["a"], entered);
    }

    [Fact]
    public void ALongLineShowsThePartAroundTheCaretAndTapsPlaceTheCaretInIt()
    {
        var field = MakeField();
        var shown = field.TextView!;
        Frames(1);
        Tap(100, 25);
        // Twelve words, 74 characters with their spaces: too long for the 380-wide text box, which
        // the length check below confirms.
        var line = string.Concat(Enumerable.Range(0, 12).Select(i => "word" + i + " "));
        InputQueue.EnqueueText(line);
        Frames(2);

        // The caret at the end: the line's tail fills the field, on one line.
        Assert.Equal(line, field.Text);
        Assert.True(line.EndsWith(shown.Value, StringComparison.Ordinal) && shown.Value.Length < line.Length, shown.Value);
        var tail = shown.Value;

        // Moving left keeps the shown part until the caret passes its start, then follows the caret.
        Press(Key.Left);
        Frames(1);
        // One step left keeps the caret inside the shown part, so nothing may shift yet.
        Assert.Equal(tail, shown.Value);
        Press(Key.Home);
        Frames(1);
        Assert.StartsWith("word0 word1", shown.Value, StringComparison.Ordinal);

        // A tap at the text's left edge is the start of the part shown, wherever that is in the line.
        Press(Key.End);
        Frames(1);
        Tap(11, 25);
        // The tap hits the first shown character, and the caret index counts from the start of the
        // whole line. If the tail were 40 characters long, the caret would be at 74 - 40 = 34.
        Assert.Equal(line.Length - tail.Length, field.CaretIndex);

        // Not focused, the field shows the line's head.
        Press(Key.Enter);
        Frames(1);
        Assert.StartsWith("word0 ", shown.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void APressElsewhereEndsTheEdit()
    {
        var field = MakeField();
        // Something to press well away from the field, which covers only y 0 to 50.
        Box("elsewhere", 0, 500, 100, 100);
        Frames(1);
        Tap(100, 25);
        InputQueue.EnqueueText("x");
        Frames(1);

        Tap(50, 550);

        Assert.False(field.IsFocused);
        Assert.Null(Events.Focused);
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
        // The emoji is a surrogate pair, two chars in a .NET string. Left and Right bring the
        // caret back behind it, and Backspace must then take both halves, or a lone surrogate
        // would stay after the "a".
        InputQueue.EnqueueText("a😀");
        Press(Key.Left);
        Press(Key.Right);
        Press(Key.Backspace);
        Frames(1);

        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void ReadOnlyFieldsTakeNoEdits()
    {
        var field = MakeField();
        // Set from code before the field becomes read-only; the typing, deleting and pasting below
        // must leave it as it is.
        field.Text = "fixed";
        field.ReadOnly = true;
        Frames(1);
        Tap(100, 25);
        InputQueue.EnqueueText("x");
        Press(Key.Backspace);
        Press(Key.V, KeyModifiers.Control);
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

        // The field makes the caret itself, beside the text view and under the same parent. It is
        // found by name, so renaming that object breaks this lookup.
        var caret = field.TextView!.Placement.Parent!.Find("Caret")!.SceneObject.FindComponent<Visual>()!;
        Assert.True(field.CaretVisible);
        Assert.True(caret.Mesh.CurrentVertCount > 0);
        // The caret lies over the text, so it must not catch presses meant for the field.
        Assert.False(caret.TakesPointer);

        // The count depends on the blink rate set above and on the length of a frame; change
        // either and it may no longer land in the hidden half.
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
        Assert.Equal(6, field.CaretIndex); // the first press focuses with the caret at the end
        Frames(1);

        Tap(11, 25); // at the text's left edge
        Assert.Equal(0, field.CaretIndex);
        // Outside the text box, which ends at x = 390, but still on the 400-wide field, so the
        // press counts and the caret goes to the nearest end.
        Tap(395, 25); // right of the last character
        Assert.Equal(6, field.CaretIndex);

        // From the start of the text to past its end: everything is selected, and the drag stays with the
        // field even though it moved far.
        DragGesture(11, 25, 395, 25);
        Assert.Equal("abcdef", field.SelectedText);
        InputQueue.EnqueueText("x");
        Frames(1);
        Assert.Equal("x", field.Text);
    }

    /// <summary>
    /// Text and hint share one rectangle, inset by 10 and 5 in a 400 x 50 field at the origin. The
    /// taps rely on these numbers: x = 11 is just inside the text's left edge and y = 25 is the
    /// middle of the field.
    /// </summary>
    private TextEntry MakeField()
    {
        var root = Box("field", 0, 0, 400, 50);
        var field = root.AttachComponent<TextEntry>();
        var text = Box("text", 10, 5, 380, 40, parent: root, visual: false).AttachComponent<UIText>();
        var hint = Box("hint", 10, 5, 380, 40, parent: root, visual: false).AttachComponent<UIText>();
        hint.Value = "输入名字";
        field.TextView = text;
        field.Placeholder = hint;
        field.OnChange.Listen(changes.Add);
        field.OnEditEnd.Listen(ends.Add);
        return field;
    }

    /// <summary>
    /// Queues a key-down only, with no release. Nothing happens until a frame runs, which lets
    /// several presses and pieces of text be applied in order within one frame.
    /// </summary>
    private static void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
        => InputQueue.Enqueue(RawInput.KeyDown(key, modifiers));
}
