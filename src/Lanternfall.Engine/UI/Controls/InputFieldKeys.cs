/*
 * Turns key presses and typed code points into edits on an InputFieldEditor. KeyPressed handles
 * commands and Typed handles characters; neither changes the text directly, since the editor
 * passes each insertion through the field's Accept before applying it. Edits that go through
 * Insert report the caret themselves, while plain caret moves and select all need a CaretMoved
 * call here. No state is kept between calls.
 */
namespace Lanternfall.Engine;

/// <summary>
/// The keys a focused input field answers: deleting, moving the caret (Shift extends the selection), Return
/// and Escape, and the Control (or Command) shortcuts for select all, copy, cut and paste; and typed characters.
/// </summary>
internal static class InputFieldKeys
{
    public static void KeyPressed(InputField field, InputFieldEditor edit, in InputEvent e)
    {
        var shortcut = (e.Modifiers & (KeyModifiers.Control | KeyModifiers.Command)) != 0 || ShortcutHeld();
        var shift = (e.Modifiers & KeyModifiers.Shift) != 0 || Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // A password selection can be neither copied nor cut: both cases below need this flag, so
        // Control+X leaves the text in place as well.
        var canCopy = edit.HasSelection && field.ContentType != InputFieldContentType.Password;
        switch (e.Key)
        {
            case KeyCode.Backspace when !field.ReadOnly:
                edit.DeleteBackward();
                break;
            case KeyCode.Delete when !field.ReadOnly:
                edit.DeleteForward();
                break;
            case KeyCode.LeftArrow:
                // Without Shift, a selection collapses to its near edge instead of stepping: with
                // Anchor 2 and Caret 5, Left goes to 2, not 4.
                Move(field, edit, edit.HasSelection && !shift ? edit.SelectionStart : edit.StepBack(edit.Caret), shift);
                break;
            case KeyCode.RightArrow:
                Move(field, edit, edit.HasSelection && !shift ? edit.SelectionEnd : edit.StepForward(edit.Caret), shift);
                break;
            case KeyCode.Home:
                Move(field, edit, 0, shift);
                break;
            case KeyCode.End:
                Move(field, edit, edit.Text.Length, shift);
                break;
            // ReadOnly is tested inside the case, not in its guard; otherwise Return in a
            // read-only multi-line field would fall to the next case and end the edit.
            case KeyCode.Return or KeyCode.KeypadEnter when field.MultiLine:
                if (!field.ReadOnly)
                {
                    edit.Insert("\n");
                }

                break;
            case KeyCode.Return or KeyCode.KeypadEnter:
                field.EndEdit(cancel: false);
                break;
            case KeyCode.Escape:
                field.EndEdit(cancel: true);
                break;
            case KeyCode.A when shortcut:
                edit.SelectAll();
                field.CaretMoved();
                break;
            case KeyCode.C when shortcut && canCopy:
                Clipboard.SetText(edit.SelectedText);
                break;
            case KeyCode.X when shortcut && canCopy:
                // Must come before Insert, which clears the selection that SelectedText reads. In
                // a read-only field, cutting only copies.
                Clipboard.SetText(edit.SelectedText);
                if (!field.ReadOnly)
                {
                    edit.Insert(string.Empty);
                }

                break;
            case KeyCode.V when shortcut && !field.ReadOnly:
                edit.Insert(Clipboard.GetText());
                break;
        }
    }

    public static void Typed(InputField field, InputFieldEditor edit, int codePoint)
    {
        // Surrogates and values above 0x10FFFF would make ConvertFromUtf32 throw. Control
        // characters are dropped too, so line breaks come from the Return key in KeyPressed.
        if (field.ReadOnly || codePoint is < 0x20 or 0x7F or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF))
        {
            return;
        }

        // Shortcut keys reach the field as keys; a backend that also reports their characters must not type them.
        if (ShortcutHeld())
        {
            return;
        }

        // A code point above 0xFFFF becomes two chars, passed in one Insert so that Accept sees
        // the whole pair.
        edit.Insert(char.ConvertFromUtf32(codePoint));
    }

    private static bool ShortcutHeld() =>
        Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
        || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);

    private static void Move(InputField field, InputFieldEditor edit, int to, bool extend)
    {
        edit.MoveCaret(to, extend);
        field.CaretMoved();
    }
}
