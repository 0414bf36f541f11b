using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// An editable line (or block) of text. Pressing it selects and focuses it; while focused it takes the
/// frame's keys and typed characters in the order they were queued: characters insert at the caret (or
/// replace the selected range), Backspace and Delete remove, Left, Right, Home and End move the caret (with
/// Shift they extend the selection), Control (or Command) with A, C, X and V select all, copy, cut and paste
/// through <see cref="Clipboard"/>, Return ends the edit of a single-line field and raises
/// <see cref="OnEntered"/> (a multi-line one takes a line break), and Escape ends it and puts back the text it
/// had when focused. <see cref="OnChange"/> is raised on every change of <see cref="Text"/>;
/// <see cref="OnEditEnd"/> when focus ends. The <see cref="Placeholder"/> shows while the text is empty; a
/// caret and the selection are drawn over the <see cref="TextView"/> while focused. A single-line field
/// never wraps: it shows the part of its line that fits its text's rectangle, scrolled to keep the caret in it.
/// </summary>
public class TextEntry : Control, IClickTarget, IFocusedTarget, IDragStartTarget, IDragTarget, IDragEndTarget
{
    private readonly TextEntryEditor edit;
    private string originalText = string.Empty;
    private Text? textView;
    private Visual? placeholder;
    private int maxLength;
    private TextEntryContentType contentType;
    private float blinkStart;
    private TextEntryCaret? caretVisual;

    // The part of a single-line field's text shown: its first index and length.
    private int shownStart;
    private int shownLength;
    private int previousStart;

    public TextEntry() => edit = new TextEntryEditor(this);

    public Signal<string> OnChange { get; private set; } = new();

    /// <summary>Raised with the text when the field loses focus (Return, Escape, a press elsewhere).</summary>
    public Signal<string> OnEditEnd { get; private set; } = new();

    /// <summary>Raised with the text after Return (or Enter) ended the edit of a single-line field: the line is sent.</summary>
    public Signal<string> OnEntered { get; private set; } = new();

    /// <summary>The text. Setting it applies the character limit, content type and line rule, and raises <see cref="OnChange"/> if it changed.</summary>
    public string Text
    {
        get => edit.Text;
        set => ApplyText(value, notify: true);
    }

    /// <summary>The text visual that shows the field's text (rich text is turned off on it).</summary>
    public Text? TextView
    {
        get => textView;
        set
        {
            textView = value;
            if (value is not null)
            {
                value.ReadsTags = false;
            }

            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty (usually a grey hint text).</summary>
    public Visual? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int MaxLength
    {
        get => maxLength;
        set
        {
            maxLength = Math.Max(0, value);
            ApplyText(edit.Text, notify: true);
        }
    }

    public TextEntryContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            ApplyText(edit.Text, notify: true);
        }
    }

    /// <summary>Whether Return inserts a line break instead of ending the edit.</summary>
    public bool Multiline { get; set; }

    /// <summary>A read-only field can be focused, selected from and copied, but not changed by keys.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Seconds of one caret blink (shown, then hidden); 0 keeps it shown.</summary>
    public float CaretBlinkRate { get; set; } = 1f;

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>True while the field takes keys.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret's index in <see cref="Text"/>; setting it also clears the selection.</summary>
    public int CaretIndex
    {
        get => edit.Caret;
        set
        {
            edit.Caret = edit.Anchor = edit.ClampIndex(value);
            CaretMoved();
        }
    }

    /// <summary>The other end of the selection; equal to <see cref="CaretIndex"/> when nothing is selected.</summary>
    public int SelectionAnchorPosition
    {
        get => edit.Anchor;
        set
        {
            edit.Anchor = edit.ClampIndex(value);
            CaretMoved();
        }
    }

    public string SelectedText => edit.SelectedText;

    /// <summary>Whether the caret is drawn this frame (focused and in the shown half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused)
            {
                return false;
            }

            if (CaretBlinkRate <= 0f)
            {
                return true;
            }

            var t = (Time.UnscaledElapsedTime - blinkStart) % CaretBlinkRate;
            return t < CaretBlinkRate * 0.5f;
        }
    }

    public void SetTextQuietly(string value) => ApplyText(value, notify: false);

    /// <summary>Focuses the field: it takes keys from the next frame's events on, caret at the end.</summary>
    public void ActivateTextEntry()
    {
        if (IsFocused || !IsUsable())
        {
            return;
        }

        if (!IsSelected)
        {
            Select();
        }

        IsFocused = true;
        originalText = edit.Text;
        edit.Caret = edit.Anchor = edit.Text.Length;
        CaretMoved();
        UpdateDisplay();
    }

    /// <summary>Ends the edit: the field stops taking keys and raises <see cref="OnEditEnd"/>.</summary>
    public void DeactivateTextEntry() => EndEdit(cancel: false);

    public override void OnPointerDown(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsUsable())
        {
            return;
        }

        var wasFocused = IsFocused;
        base.OnPointerDown(eventData);
        ActivateTextEntry();

        // The first press focuses with the caret at the end; later presses place it.
        if (wasFocused)
        {
            CaretIndex = IndexAt(eventData.Position);
        }
    }

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            ActivateTextEntry();
        }
    }

    /// <summary>A drag over a focused field selects text; it keeps the drag from reaching a scroll view behind.</summary>
    public virtual void OnBeginDrag(PointerEvent eventData)
    {
    }

    public virtual void OnDrag(PointerEvent eventData)
    {
        if (!IsFocused || eventData.Button != PointerButton.Left)
        {
            return;
        }

        edit.Caret = IndexAt(eventData.Position);
        CaretMoved();
    }

    public virtual void OnEndDrag(PointerEvent eventData)
    {
    }

    public override void OnFocus(RoutedEvent eventData)
    {
        base.OnFocus(eventData);
        ActivateTextEntry();
    }

    public override void OnBlur(RoutedEvent eventData)
    {
        EndEdit(cancel: false);
        base.OnBlur(eventData);
    }

    public virtual void OnFocusedFrame(RoutedEvent eventData)
    {
        if (!IsFocused)
        {
            return;
        }

        foreach (ref readonly var e in InputQueue.FrameEvents)
        {
            if (!IsFocused)
            {
                break;
            }

            if (e.Type == RawInputType.KeyDown)
            {
                TextEntryKeys.KeyPressed(this, edit, e);
            }
            else if (e.Type == RawInputType.Character)
            {
                TextEntryKeys.Typed(this, edit, e.CodePoint);
            }
        }

        eventData.Consume();
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (textView is not null)
        {
            textView.ReadsTags = false;
        }
    }

    protected internal override void OnActivate() => UpdateDisplay();

    protected internal override void OnDeactivate()
    {
        EndEdit(cancel: false);
        base.OnDeactivate();
    }

    protected internal override void OnDestroyed()
    {
        if (caretVisual is not null && !caretVisual.IsDestroyed)
        {
            Destroy(caretVisual.SceneObject);
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (TextEntry)source;
        edit.SetText(s.edit.Text);
        textView = context.Map(s.textView);
        placeholder = context.Map(s.placeholder);
        maxLength = s.maxLength;
        contentType = s.contentType;
        Multiline = s.Multiline;
        ReadOnly = s.ReadOnly;
        CaretBlinkRate = s.CaretBlinkRate;
        SelectionColor = s.SelectionColor;
        OnChange = new Signal<string>();
        OnEditEnd = new Signal<string>();
        OnEntered = new Signal<string>();
    }

    protected override void OnUsableChanged()
    {
        if (!Usable)
        {
            EndEdit(cancel: false);
        }
    }

    /// <summary>The caret index nearest to a screen point over the text component.</summary>
    internal int IndexAt(Vector2 screenPoint)
    {
        var text = edit.Text;
        if (textView?.UIRect is not { } rt || !UIRectMath.ScreenToRectPoint(rt, screenPoint, out var local))
        {
            return text.Length;
        }

        var gen = textView.Shaper;
        var chars = gen.Characters;
        var lines = gen.Lines;
        if (chars.Length == 0 || lines.Count == 0)
        {
            return text.Length;
        }

        var ppu = textView.PixelScale;
        var line = lines.Count - 1;
        for (var i = 0; i < lines.Count; i++)
        {
            if (local.Y >= (lines[i].TopY - lines[i].Height) / ppu)
            {
                line = i;
                break;
            }
        }

        var start = lines[line].StartCharIdx;
        var end = line + 1 < lines.Count ? lines[line + 1].StartCharIdx : Math.Min(chars.Length, Multiline ? text.Length : shownLength);
        for (var i = start; i < end && i < chars.Length; i++)
        {
            if (local.X < (chars[i].CursorPos.X + (chars[i].CharWidth * 0.5f)) / ppu)
            {
                return edit.ClampIndex(shownStart + i);
            }
        }

        // Past the end of a line that ends in a break: before the break.
        if (line + 1 < lines.Count && end > start && end <= text.Length && text[end - 1] == '\n')
        {
            return end - 1;
        }

        return edit.ClampIndex(shownStart + end);
    }

    /// <summary>The caret's place in the text component's local space: x and the line's top and bottom.</summary>
    internal bool TryGetCaretPlace(int index, out float x, out float top, out float bottom)
    {
        x = top = bottom = 0f;
        if (textView is null)
        {
            return false;
        }

        var gen = textView.Shaper;
        var chars = gen.Characters;
        var lines = gen.Lines;
        if (lines.Count == 0)
        {
            return false;
        }

        // A single-line field shows a part of its text: indices outside it sit at its ends.
        if (!Multiline)
        {
            index = Math.Clamp(index - shownStart, 0, shownLength);
        }

        var ppu = textView.PixelScale;
        var line = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].StartCharIdx <= index)
            {
                line = i;
            }
        }

        top = lines[line].TopY / ppu;
        bottom = (lines[line].TopY - lines[line].Height) / ppu;
        if (index < chars.Length)
        {
            x = chars[index].CursorPos.X / ppu;
        }
        else if (chars.Length > 0)
        {
            var last = chars[^1];
            x = (last.CursorPos.X + last.CharWidth) / ppu;
        }
        else
        {
            x = textView.UIRect?.Rect.MinX ?? 0f;
        }

        return true;
    }

    internal (int Start, int End) Selection => (edit.SelectionStart, edit.SelectionEnd);

    /// <summary>Restarts the caret's blink, so it shows at once wherever it moved.</summary>
    internal void CaretMoved()
    {
        blinkStart = Time.UnscaledElapsedTime;

        // A single-line field scrolls to keep the caret in view.
        if (!Multiline)
        {
            UpdateDisplay();
        }
    }

    /// <summary>Ends the edit of a single-line field from Return and sends its line.</summary>
    internal void Enter()
    {
        EndEdit(cancel: false);
        OnEntered.Emit(edit.Text);
    }

    /// <summary>The part of <paramref name="input"/> this field takes between <paramref name="head"/> and <paramref name="tail"/>.</summary>
    internal string Accept(string head, string tail, string input) =>
        TextEntryValidation.Accept(head, tail, input, contentType, maxLength, Multiline);

    /// <summary>Ends the edit: the field stops taking keys and raises <see cref="OnEditEnd"/>; a cancel puts back the text it had when focused.</summary>
    internal void EndEdit(bool cancel)
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        if (cancel && edit.Text != originalText)
        {
            ApplyText(originalText, notify: true);
        }

        edit.Anchor = edit.Caret;
        UpdateDisplay();
        OnEditEnd.Emit(edit.Text);
    }

    /// <summary>Applies the character limit, content type and line rule to <paramref name="value"/> and shows it; raises <see cref="OnChange"/> when it changed and <paramref name="notify"/> is set.</summary>
    internal void ApplyText(string? value, bool notify)
    {
        value ??= string.Empty;
        var clean = value.Length == 0 ? value : Accept(string.Empty, string.Empty, value);
        if (clean == edit.Text)
        {
            UpdateDisplay();
            return;
        }

        edit.SetText(clean);
        UpdateDisplay();
        if (notify)
        {
            OnChange.Emit(edit.Text);
        }
    }

    private void UpdateDisplay()
    {
        if (textView is not null && !textView.IsDestroyed)
        {
            var display = contentType == TextEntryContentType.Password ? new string('*', edit.Text.Length) : edit.Text;
            textView.Value = Multiline ? display : ShownPart(display, textView);
        }

        if (placeholder is not null && !placeholder.IsDestroyed)
        {
            placeholder.Enabled = edit.Text.Length == 0;
        }

        if (IsFocused)
        {
            EnsureCaretVisual();
        }

        caretVisual?.Refresh();
    }

    /// <summary>
    /// The part of a single-line field's line that fits its text's rectangle: the head while not focused; while
    /// focused it keeps its start as long as the caret stays in view, else moves just far enough, and fills
    /// the rectangle when the line's end comes into view.
    /// </summary>
    private string ShownPart(string display, Text text)
    {
        shownStart = 0;
        shownLength = display.Length;
        if (display.Length == 0 || text.UIRect is not { } rt || rt.Rect.Width <= 0f)
        {
            previousStart = 0;
            return display;
        }

        var ppu = text.PixelScale;
        var gen = text.MeasureShaper;
        gen.Populate(display, text.GetShapeOptions(rt.Rect.Size) with
        {
            WidthOverflow = WidthOverflowMode.Overflow,
            HeightOverflow = HeightOverflowMode.Overflow,
        });
        var chars = gen.Characters;
        var n = display.Length;
        if (chars.Length < n)
        {
            previousStart = 0;
            return display;
        }

        // Room for the caret past the last character shown.
        var width = (rt.Rect.Width - (IsFocused ? TextEntryCaret.CaretWidth : 0f)) * ppu;
        float Edge(ReadOnlySpan<GlyphPlacement> c, int i) => i < n ? c[i].CursorPos.X : c[n - 1].CursorPos.X + c[n - 1].CharWidth;

        var caret = IsFocused ? Math.Min(edit.Caret, n) : 0;
        var start = IsFocused ? Math.Clamp(previousStart, 0, caret) : 0;
        while (start < caret && Edge(chars, caret) - Edge(chars, start) > width)
        {
            start++;
        }

        var end = caret;
        while (end < n && Edge(chars, end + 1) - Edge(chars, start) <= width)
        {
            end++;
        }

        if (end == n)
        {
            while (start > 0 && Edge(chars, n) - Edge(chars, start - 1) <= width)
            {
                start--;
            }
        }

        // Never half of a surrogate pair at either end.
        if (start > 0 && start < n && char.IsLowSurrogate(display[start]))
        {
            start++;
        }

        if (end > start && end < n && char.IsLowSurrogate(display[end]))
        {
            end--;
        }

        end = Math.Max(end, start);
        previousStart = start;
        shownStart = start;
        shownLength = end - start;
        return shownLength == n ? display : display.Substring(start, shownLength);
    }

    private void EnsureCaretVisual()
    {
        if ((caretVisual is not null && !caretVisual.IsDestroyed) || textView?.UIRect is not { } textRect
            || textRect.Parent is null)
        {
            return;
        }

        // Drawn just above the text, in the same rectangle, so its local space is the text's.
        var go = SceneObject.CreateUI("Caret", textRect.Parent);
        go.Placement.SetOrder(textRect.GetOrder() + 1);
        caretVisual = go.AttachComponent<TextEntryCaret>();
        caretVisual.Attach(this, textRect);
    }
}
