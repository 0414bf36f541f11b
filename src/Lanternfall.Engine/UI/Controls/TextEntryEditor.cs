namespace Lanternfall.Engine;

/// <summary>
/// The text of an input field with its caret and selection, and the edits on them: moving the caret by
/// characters (never between the halves of a surrogate pair), selecting, deleting and replacing the
/// selection with what the field accepts. The field shows the result and raises its events.
/// </summary>
internal sealed class TextEntryEditor(TextEntry field)
{
    public string Text { get; private set; } = string.Empty;

    public int Caret { get; set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; set; }

    public bool HasSelection => Caret != Anchor;

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public string SelectedText => HasSelection ? Text[SelectionStart..SelectionEnd] : string.Empty;

    /// <summary>Takes <paramref name="text"/> as it is (the field has already filtered it), keeping caret and anchor inside it.</summary>
    public void SetText(string text)
    {
        Text = text;
        Caret = ClampIndex(Caret);
        Anchor = ClampIndex(Anchor);
    }

    public int ClampIndex(int index)
    {
        index = Math.Clamp(index, 0, Text.Length);

        // Never between the halves of a surrogate pair.
        if (index > 0 && index < Text.Length && char.IsLowSurrogate(Text[index]) && char.IsHighSurrogate(Text[index - 1]))
        {
            index--;
        }

        return index;
    }

    public void MoveCaret(int to, bool extend)
    {
        Caret = ClampIndex(to);
        if (!extend)
        {
            Anchor = Caret;
        }
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    public int StepBack(int index)
    {
        if (index <= 0)
        {
            return 0;
        }

        return index >= 2 && char.IsLowSurrogate(Text[index - 1]) && char.IsHighSurrogate(Text[index - 2]) ? index - 2 : index - 1;
    }

    public int StepForward(int index)
    {
        if (index >= Text.Length)
        {
            return Text.Length;
        }

        return index + 1 < Text.Length && char.IsHighSurrogate(Text[index]) && char.IsLowSurrogate(Text[index + 1]) ? index + 2 : index + 1;
    }

    public void DeleteBackward()
    {
        if (HasSelection)
        {
            Insert(string.Empty);
        }
        else if (Caret > 0)
        {
            Replace(StepBack(Caret), Caret, string.Empty);
        }
    }

    public void DeleteForward()
    {
        if (HasSelection)
        {
            Insert(string.Empty);
        }
        else if (Caret < Text.Length)
        {
            Replace(Caret, StepForward(Caret), string.Empty);
        }
    }

    /// <summary>Replaces the selection (or inserts at the caret) with what of <paramref name="input"/> the field accepts.</summary>
    public void Insert(string input) => Replace(SelectionStart, SelectionEnd, input);

    private void Replace(int start, int end, string input)
    {
        var head = Text[..start];
        var tail = Text[end..];
        var accepted = field.Accept(head, tail, input);
        if (accepted.Length == 0 && start == end)
        {
            return;
        }

        Caret = Anchor = start + accepted.Length;
        field.ApplyText(head + accepted + tail, notify: true);
        Caret = Anchor = ClampIndex(start + accepted.Length);
        field.CaretMoved();
    }
}
