using System.Numerics;
using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// An editable line (or block) of text. Pressing it selects and focuses it; while focused it takes the
/// frame's keys and typed characters in the order they were queued: characters insert at the caret (or
/// replace the selected range), Backspace and Delete remove, Left, Right, Home and End move the caret (with
/// Shift they extend the selection), Control (or Command) with A, C, X and V select all, copy, cut and paste
/// through <see cref="Clipboard"/>, Return ends the edit of a single-line field (a multi-line one takes a line
/// break) and Escape ends it and puts back the text it had when focused. <see cref="OnValueChanged"/> is
/// raised on every change of <see cref="Text"/>; <see cref="OnEndEdit"/> when focus ends. The
/// <see cref="Placeholder"/> shows while the text is empty; a caret and the selection are drawn over the
/// <see cref="TextComponent"/> while focused.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private string text = string.Empty;
    private string originalText = string.Empty;
    private Text? textComponent;
    private Graphic? placeholder;
    private int characterLimit;
    private InputFieldContentType contentType;
    private int caret;
    private int anchor;
    private float blinkStart;
    private InputFieldCaret? caretGraphic;

    public UIEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when the field loses focus (Return, Escape, a press elsewhere).</summary>
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The text. Setting it applies the character limit, content type and line rule, and raises <see cref="OnValueChanged"/> if it changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>The text graphic that shows the field's text (rich text is turned off on it).</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value is not null)
            {
                value.SupportRichText = false;
            }

            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty (usually a grey hint text).</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    public InputFieldContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            SetText(text, notify: true);
        }
    }

    /// <summary>Whether Return inserts a line break instead of ending the edit.</summary>
    public bool MultiLine { get; set; }

    /// <summary>A read-only field can be focused, selected from and copied, but not changed by keys.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Seconds of one caret blink (shown, then hidden); 0 keeps it shown.</summary>
    public float CaretBlinkRate { get; set; } = 1f;

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>True while the field takes keys.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret's index in <see cref="Text"/>; setting it also clears the selection.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = anchor = ClampIndex(value);
            ResetBlink();
        }
    }

    /// <summary>The other end of the selection; equal to <see cref="CaretPosition"/> when nothing is selected.</summary>
    public int SelectionAnchorPosition
    {
        get => anchor;
        set
        {
            anchor = ClampIndex(value);
            ResetBlink();
        }
    }

    public string SelectedText => HasSelection ? text[SelectionStart..SelectionEnd] : string.Empty;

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

    private bool HasSelection => caret != anchor;

    private int SelectionStart => Math.Min(caret, anchor);

    private int SelectionEnd => Math.Max(caret, anchor);

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field: it takes keys from the next frame's events on, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable())
        {
            return;
        }

        if (!IsSelected)
        {
            Select();
        }

        IsFocused = true;
        originalText = text;
        caret = anchor = text.Length;
        ResetBlink();
        UpdateDisplay();
    }

    /// <summary>Ends the edit: the field stops taking keys and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField() => Deactivate(cancel: false);

    public override void OnPointerDown(PointerEvent eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        var wasFocused = IsFocused;
        base.OnPointerDown(eventData);
        ActivateInputField();

        // The first press focuses with the caret at the end; later presses place it.
        if (wasFocused)
        {
            CaretPosition = IndexAt(eventData.Position);
        }
    }

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            ActivateInputField();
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

        caret = IndexAt(eventData.Position);
        ResetBlink();
    }

    public virtual void OnEndDrag(PointerEvent eventData)
    {
    }

    public override void OnSelect(EventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(EventData eventData)
    {
        Deactivate(cancel: false);
        base.OnDeselect(eventData);
    }

    public virtual void OnUpdateSelected(EventData eventData)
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

            if (e.Type == InputEventType.KeyDown)
            {
                KeyPressed(e);
            }
            else if (e.Type == InputEventType.Character)
            {
                Typed(e.CodePoint);
            }
        }

        eventData.Use();
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (textComponent is not null)
        {
            textComponent.SupportRichText = false;
        }
    }

    protected internal override void OnActivate() => UpdateDisplay();

    protected internal override void OnDeactivate()
    {
        Deactivate(cancel: false);
        base.OnDeactivate();
    }

    protected internal override void OnDestroyed()
    {
        if (caretGraphic is not null && !caretGraphic.IsDestroyed)
        {
            Destroy(caretGraphic.SceneObject);
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (InputField)source;
        text = s.text;
        textComponent = context.Map(s.textComponent);
        placeholder = context.Map(s.placeholder);
        characterLimit = s.characterLimit;
        contentType = s.contentType;
        MultiLine = s.MultiLine;
        ReadOnly = s.ReadOnly;
        CaretBlinkRate = s.CaretBlinkRate;
        SelectionColor = s.SelectionColor;
        OnValueChanged = new UIEvent<string>();
        OnEndEdit = new UIEvent<string>();
    }

    protected override void OnInteractableChanged()
    {
        if (!Interactable)
        {
            Deactivate(cancel: false);
        }
    }

    /// <summary>The caret index nearest to a screen point over the text component.</summary>
    internal int IndexAt(Vector2 screenPoint)
    {
        if (textComponent?.UIRect is not { } rt || !UIRectMath.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local))
        {
            return text.Length;
        }

        var gen = textComponent.CachedTextGenerator;
        var chars = gen.Characters;
        var lines = gen.Lines;
        if (chars.Length == 0 || lines.Count == 0)
        {
            return text.Length;
        }

        var ppu = textComponent.PixelsPerUnit;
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
        var end = line + 1 < lines.Count ? lines[line + 1].StartCharIdx : Math.Min(chars.Length, text.Length);
        for (var i = start; i < end && i < chars.Length; i++)
        {
            if (local.X < (chars[i].CursorPos.X + (chars[i].CharWidth * 0.5f)) / ppu)
            {
                return Math.Min(i, text.Length);
            }
        }

        // Past the end of a line that ends in a break: before the break.
        if (line + 1 < lines.Count && end > start && end <= text.Length && text[end - 1] == '\n')
        {
            return end - 1;
        }

        return Math.Min(end, text.Length);
    }

    /// <summary>The caret's place in the text component's local space: x and the line's top and bottom.</summary>
    internal bool TryGetCaretPlace(int index, out float x, out float top, out float bottom)
    {
        x = top = bottom = 0f;
        if (textComponent is null)
        {
            return false;
        }

        var gen = textComponent.CachedTextGenerator;
        var chars = gen.Characters;
        var lines = gen.Lines;
        if (lines.Count == 0)
        {
            return false;
        }

        var ppu = textComponent.PixelsPerUnit;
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
            x = textComponent.UIRect?.Rect.XMin ?? 0f;
        }

        return true;
    }

    internal (int Start, int End) Selection => (SelectionStart, SelectionEnd);

    private static bool IsLetterOrDigit(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9');

    private int ClampIndex(int index)
    {
        index = Math.Clamp(index, 0, text.Length);

        // Never between the halves of a surrogate pair.
        if (index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]))
        {
            index--;
        }

        return index;
    }

    private void ResetBlink() => blinkStart = Time.UnscaledElapsedTime;

    private void Deactivate(bool cancel)
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        if (cancel && text != originalText)
        {
            SetText(originalText, notify: true);
        }

        anchor = caret;
        UpdateDisplay();
        OnEndEdit.Invoke(text);
    }

    private void KeyPressed(in InputEvent e)
    {
        var shortcut = (e.Modifiers & (KeyModifiers.Control | KeyModifiers.Command)) != 0
            || Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
            || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        var shift = (e.Modifiers & KeyModifiers.Shift) != 0 || Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        switch (e.Key)
        {
            case KeyCode.Backspace:
                if (!ReadOnly)
                {
                    DeleteBackward();
                }

                break;
            case KeyCode.Delete:
                if (!ReadOnly)
                {
                    DeleteForward();
                }

                break;
            case KeyCode.LeftArrow:
                MoveCaret(HasSelection && !shift ? SelectionStart : StepBack(caret), shift);
                break;
            case KeyCode.RightArrow:
                MoveCaret(HasSelection && !shift ? SelectionEnd : StepForward(caret), shift);
                break;
            case KeyCode.Home:
                MoveCaret(0, shift);
                break;
            case KeyCode.End:
                MoveCaret(text.Length, shift);
                break;
            case KeyCode.Return:
            case KeyCode.KeypadEnter:
                if (MultiLine)
                {
                    if (!ReadOnly)
                    {
                        Insert("\n");
                    }
                }
                else
                {
                    Deactivate(cancel: false);
                }

                break;
            case KeyCode.Escape:
                Deactivate(cancel: true);
                break;
            case KeyCode.A when shortcut:
                anchor = 0;
                caret = text.Length;
                ResetBlink();
                break;
            case KeyCode.C when shortcut:
                if (HasSelection && contentType != InputFieldContentType.Password)
                {
                    Clipboard.SetText(SelectedText);
                }

                break;
            case KeyCode.X when shortcut:
                if (HasSelection && contentType != InputFieldContentType.Password)
                {
                    Clipboard.SetText(SelectedText);
                    if (!ReadOnly)
                    {
                        Insert(string.Empty);
                    }
                }

                break;
            case KeyCode.V when shortcut:
                if (!ReadOnly)
                {
                    Insert(Clipboard.GetText());
                }

                break;
        }
    }

    private void Typed(int codePoint)
    {
        if (ReadOnly || codePoint is < 0x20 or 0x7F or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF))
        {
            return;
        }

        // Shortcut keys reach the field as keys; a backend that also reports their characters must not type them.
        if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
            || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand))
        {
            return;
        }

        Insert(char.ConvertFromUtf32(codePoint));
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = ClampIndex(to);
        if (!extend)
        {
            anchor = caret;
        }

        ResetBlink();
    }

    private int StepBack(int index)
    {
        if (index <= 0)
        {
            return 0;
        }

        return index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2]) ? index - 2 : index - 1;
    }

    private int StepForward(int index)
    {
        if (index >= text.Length)
        {
            return text.Length;
        }

        return index + 1 < text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? index + 2 : index + 1;
    }

    private void DeleteBackward()
    {
        if (HasSelection)
        {
            Insert(string.Empty);
            return;
        }

        if (caret == 0)
        {
            return;
        }

        var from = StepBack(caret);
        Replace(from, caret, string.Empty);
    }

    private void DeleteForward()
    {
        if (HasSelection)
        {
            Insert(string.Empty);
            return;
        }

        if (caret >= text.Length)
        {
            return;
        }

        Replace(caret, StepForward(caret), string.Empty);
    }

    /// <summary>Replaces the selection (or inserts at the caret) with what of <paramref name="input"/> the field accepts.</summary>
    private void Insert(string input)
    {
        Replace(SelectionStart, SelectionEnd, input);
    }

    private void Replace(int start, int end, string input)
    {
        var head = text[..start];
        var tail = text[end..];
        var accepted = Accept(head, tail, input);
        if (accepted.Length == 0 && start == end)
        {
            return;
        }

        caret = anchor = start + accepted.Length;
        SetText(head + accepted + tail, notify: true);
        caret = anchor = ClampIndex(start + accepted.Length);
        ResetBlink();
    }

    /// <summary>The part of <paramref name="input"/>, in order, that may go between head and tail.</summary>
    private string Accept(string head, string tail, string input)
    {
        if (input.Length == 0)
        {
            return input;
        }

        var room = characterLimit > 0 ? characterLimit - head.Length - tail.Length : int.MaxValue;
        var sb = new StringBuilder(Math.Min(input.Length, Math.Max(room, 0)));
        for (var i = 0; i < input.Length && sb.Length < room; i++)
        {
            var c = input[i];
            if (char.IsHighSurrogate(c) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]))
            {
                if (sb.Length + 2 > room)
                {
                    break;
                }

                if (contentType is InputFieldContentType.Standard or InputFieldContentType.Password)
                {
                    sb.Append(c).Append(input[i + 1]);
                }

                i++;
                continue;
            }

            if (char.IsSurrogate(c) || c == '\r' || (c == '\n' && !MultiLine) || (c < 0x20 && c != '\n' && c != '\t'))
            {
                continue;
            }

            if (IsValid(c, head.Length + sb.Length, head, sb, tail))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    private bool IsValid(char c, int position, string head, StringBuilder added, string tail)
    {
        switch (contentType)
        {
            case InputFieldContentType.IntegerNumber:
            case InputFieldContentType.DecimalNumber:
                if (c == '-')
                {
                    return position == 0 && !tail.StartsWith('-');
                }

                if (c == '.' && contentType == InputFieldContentType.DecimalNumber)
                {
                    return !head.Contains('.') && !tail.Contains('.') && !added.ToString().Contains('.');
                }

                return c is >= '0' and <= '9' && !(position == 0 && tail.StartsWith('-'));
            case InputFieldContentType.Alphanumeric:
                return IsLetterOrDigit(c);
            default:
                return true;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        var clean = value.Length == 0 ? value : Accept(string.Empty, string.Empty, value);
        if (clean == text)
        {
            UpdateDisplay();
            return;
        }

        text = clean;
        caret = ClampIndex(caret);
        anchor = ClampIndex(anchor);
        UpdateDisplay();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void UpdateDisplay()
    {
        if (textComponent is not null && !textComponent.IsDestroyed)
        {
            textComponent.Value = contentType == InputFieldContentType.Password ? new string('*', text.Length) : text;
        }

        if (placeholder is not null && !placeholder.IsDestroyed)
        {
            placeholder.Enabled = text.Length == 0;
        }

        if (IsFocused)
        {
            EnsureCaretGraphic();
        }

        caretGraphic?.Refresh();
    }

    private void EnsureCaretGraphic()
    {
        if ((caretGraphic is not null && !caretGraphic.IsDestroyed) || textComponent?.UIRect is not { } textRect
            || textRect.Parent is null)
        {
            return;
        }

        // Drawn just above the text, in the same rectangle, so its local space is the text's.
        var go = SceneObject.CreateUi("Caret", textRect.Parent);
        go.Transform.SetSiblingIndex(textRect.GetSiblingIndex() + 1);
        caretGraphic = go.AddComponent<InputFieldCaret>();
        caretGraphic.Attach(this, textRect);
    }
}
