/*
 * Stateless translation of input into calls on a field's editor. KeyPressed handles keys and Typed
 * handles characters; text from either goes through edit.Insert, which keeps only what the field
 * accepts. Edits report the caret to the field themselves, whereas plain caret and selection moves
 * do not, so those are followed by CaretMoved here.
 */
namespace Lanternfall.Engine;

/// <summary>
/// The keys a focused input field answers: deleting, moving the caret (Shift extends the selection), Return
/// and Escape, and the Control (or Command) shortcuts for select all, copy, cut and paste; and typed characters.
/// </summary>
internal static class TextEntryKeys
{
    public static void KeyPressed(TextEntry field, TextEntryEditor edit, in RawInput e)
    {
        // A modifier counts if the event carries it or if the key is held now.
        var shortcut = (e.Modifiers & (KeyModifiers.Control | KeyModifiers.Command)) != 0 || ShortcutHeld();
        var shift = (e.Modifiers & KeyModifiers.Shift) != 0 || Input.IsKeyHeld(Key.LeftShift) || Input.IsKeyHeld(Key.RightShift);
        var canCopy = edit.HasSelection && field.ContentType != TextEntryContentType.Password;
        switch (e.Key)
        {
            case Key.Backspace when !field.ReadOnly:
                edit.DeleteBackward();
                break;
            case Key.Delete when !field.ReadOnly:
                edit.DeleteForward();
                break;
            case Key.Left:
                // Without Shift, an arrow collapses a selection to its near edge instead of
                // stepping: with anchor 2 and caret 5, Left goes to 2 and Right to 5.
                Move(field, edit, edit.HasSelection && !shift ? edit.SelectionStart : edit.StepBack(edit.Caret), shift);
                break;
            case Key.Right:
                Move(field, edit, edit.HasSelection && !shift ? edit.SelectionEnd : edit.StepForward(edit.Caret), shift);
                break;
            case Key.Home:
                Move(field, edit, 0, shift);
                break;
            case Key.End:
                Move(field, edit, edit.Text.Length, shift);
                break;
            // Must precede the plain Enter case. A read-only multiline field still takes the key
            // here, so Enter never reaches field.Enter().
            case Key.Enter or Key.NumpadEnter when field.Multiline:
                if (!field.ReadOnly)
                {
                    edit.Insert("\n");
                }

                break;
            case Key.Enter or Key.NumpadEnter:
                field.Enter();
                break;
            case Key.Escape:
                field.EndEdit(cancel: true);
                break;
            case Key.A when shortcut:
                edit.SelectAll();
                field.CaretMoved();
                break;
            case Key.C when shortcut && canCopy:
                Clipboard.SetText(edit.SelectedText);
                break;
            // In a read-only field, cutting only copies. Inserting an empty string deletes the
            // selection.
            case Key.X when shortcut && canCopy:
                Clipboard.SetText(edit.SelectedText);
                if (!field.ReadOnly)
                {
                    edit.Insert(string.Empty);
                }

                break;
            case Key.V when shortcut && !field.ReadOnly:
                edit.Insert(Clipboard.GetText());
                break;
        }
    }

    public static void Typed(TextEntry field, TextEntryEditor edit, int codePoint)
    {
        // Control characters are dropped; surrogates and values above 0x10FFFF would make
        // ConvertFromUtf32 throw.
        if (field.ReadOnly || codePoint is < 0x20 or 0x7F or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF))
        {
            return;
        }

        // Shortcut keys reach the field as keys; a backend that also reports their characters must not type them.
        if (ShortcutHeld())
        {
            return;
        }

        edit.Insert(char.ConvertFromUtf32(codePoint));
    }

    private static bool ShortcutHeld() =>
        Input.IsKeyHeld(Key.LeftControl) || Input.IsKeyHeld(Key.RightControl)
        || Input.IsKeyHeld(Key.LeftSuper) || Input.IsKeyHeld(Key.RightSuper);

    private static void Move(TextEntry field, TextEntryEditor edit, int to, bool extend)
    {
        // The field is told after the move, so it sees the clamped caret.
        edit.MoveCaret(to, extend);
        field.CaretMoved();
    }
}
