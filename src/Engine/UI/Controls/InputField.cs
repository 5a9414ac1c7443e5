/*
 * Holds a string, a caret index and a focus flag, and turns keyboard input into edits while the
 * field is selected. ActivateInputField asks for selection, OnSelect starts the edit,
 * OnUpdateSelected handles the keys and OnDeselect ends it through EndEdit. Edits meet in SetText,
 * which cleans the value, clamps the caret, updates label and placeholder and then notifies.
 * ContentType filters only what passes through Insert; text set from code just loses its line
 * breaks and is cut to the limit. InputCaret calls back into CaretLine to draw.
 */
using System.Numerics;
using System.Text;

namespace Duskwater.Engine.UI;

/// <summary>
/// One line of text the player types into. A press focuses it (and places the caret under the
/// pointer); while focused it takes typed characters at the caret, filtered by
/// <see cref="ContentType"/> and capped by <see cref="CharacterLimit"/>, and the keys Backspace,
/// Delete, Left, Right, Home and End. Enter submits and ends editing, Escape restores the text it
/// had when focused and ends editing; a press elsewhere ends editing too.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    /// <summary>
    /// The text as it was when focus arrived, which Escape puts back.
    /// </summary>
    private string _original = "";
    /// <summary>
    /// Counts UTF-16 units, from 0 to the text's length. The key handling steps over a surrogate
    /// pair as a whole.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Real time of the last edit or caret move. The blink counts from here, so the caret is always
    /// visible right after either.
    /// </summary>
    private double _blinkStart;
    private UiText? _textComponent;
    private InputCaret? _caretGraphic;

    public enum ContentKind
    {
        Standard,
        IntegerNumber,
        DecimalNumber,
        Alphanumeric,
        Name,
        EmailAddress,
        Password,
        Pin,
    }

    /// <summary>The text that shows what was typed; its markup is turned off.</summary>
    public UiText? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null)
                value.RichText = false;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public ContentKind ContentType { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shown in place of each character of passwords and pins.</summary>
    public char AsteriskChar { get; set; } = '*';

    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    public float CaretWidth { get; set; } = 3f;

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends (focus lost, Enter or Escape).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>Caret index in the text, 0 to its length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _blinkStart = Runtime.Clock.RealtimeSinceStartup;
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Gives the field keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (IsActiveAndEnabled && IsInteractable())
            Runtime.Ui.Events.SetSelected(GameObject);
    }

    public void DeactivateInputField()
    {
        // Clearing the selection ends the edit by way of OnDeselect. When the selection is already
        // elsewhere, the edit is ended directly; EndEdit ignores a second call.
        if (IsFocused && Runtime.Ui.Events.CurrentSelected == GameObject)
            Runtime.Ui.Events.SetSelected(null);
        else
            EndEdit();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
            return;
        // Focus comes first because OnSelect puts the caret at the end of the text; the pointer
        // position then replaces that.
        ActivateInputField();
        if (IsFocused && _textComponent is { } label && label.RectTransform.ScreenPointToLocal(eventData.Position, out var local))
            CaretPosition = label.GetLayout().CaretIndexAt(local);
    }

    public void OnSelect(PointerEventData eventData)
    {
        // A repeated select must not overwrite _original with half-edited text.
        if (IsFocused)
            return;
        IsFocused = true;
        _original = _text;
        CaretPosition = _text.Length;
        EnsureCaretGraphic();
    }

    public void OnDeselect(PointerEventData eventData) => EndEdit();

    public void OnUpdateSelected(PointerEventData eventData)
    {
        if (!IsFocused)
            return;
        // A field that becomes non-interactable during an edit gives up focus but keeps what was
        // typed.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            // Restored before the edit ends, so OnEndEdit listeners receive the old text.
            // OnValueChanged is raised too if the text had changed.
            SetText(_original, true);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            // Submit is raised while the field is still focused, and the end of editing follows.
            OnSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            // Removes both halves of a surrogate pair: with one letter and one emoji the length is
            // 3, and at caret 3 the start becomes 1, leaving the letter.
            var from = _caret - (_caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1);
            var next = _text.Remove(from, _caret - from);
            // Moved before SetText, so OnValueChanged listeners already see the new caret.
            _caret = from;
            SetText(next, true);
        }
        if (input.GetKeyDown(Key.Delete) && _caret < _text.Length)
        {
            var count = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
            SetText(_text.Remove(_caret, count), true);
        }
        // The CaretPosition setter clamps, so Left at the start and Right at the end stay put.
        if (input.GetKeyDown(Key.Left))
            CaretPosition = _caret - (_caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1);
        if (input.GetKeyDown(Key.Right))
            CaretPosition = _caret + (_caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1);
        if (input.GetKeyDown(Key.Home))
            CaretPosition = 0;
        if (input.GetKeyDown(Key.End))
            CaretPosition = _text.Length;
        // Handled after the keys, so typed characters go in where those left the caret.
        if (input.TypedText.Length > 0)
            Insert(input.TypedText);
    }

    /// <summary>Types text at the caret as the keyboard would, each character filtered.</summary>
    public void Insert(string typed)
    {
        // Works on a copy and commits once, so a run of several characters raises a single
        // OnValueChanged.
        var text = new StringBuilder(_text);
        var caret = _caret;
        foreach (var rune in typed.EnumerateRunes())
        {
            // The limit counts UTF-16 units, so an emoji needs room for two. The first character
            // that does not fit ends the whole insert.
            if (CharacterLimit > 0 && text.Length + rune.Utf16SequenceLength > CharacterLimit)
                break;
            // Each character is checked against the text including those just accepted. In an
            // empty integer field "a1-2" becomes "12": the letter is refused, and so is the minus
            // because it is no longer at index 0.
            var accepted = Validate(text.ToString(), caret, rune);
            if (accepted is not { } r)
                continue;
            var s = r.ToString();
            text.Insert(caret, s);
            caret += s.Length;
        }
        // May lie beyond the old text for a moment; SetText clamps it against the new one.
        _caret = caret;
        SetText(text.ToString(), true);
    }

    protected override void OnDisable()
    {
        // Editing ends before the base class shuts down, so OnEndEdit is still raised.
        if (IsFocused)
            DeactivateInputField();
        base.OnDisable();
    }

    private void SetText(string? value, bool notify)
    {
        // Null counts as empty, and line breaks go because the field holds one line.
        value ??= "";
        value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        var changed = value != _text;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _blinkStart = Runtime.Clock.RealtimeSinceStartup;
        // Runs even when the text is the same, so a changed label or content type is picked up.
        // Listeners come last, once text, caret and label agree.
        Refresh();
        if (changed && notify)
            OnValueChanged.Invoke(_text);
    }

    private void EndEdit()
    {
        if (!IsFocused)
            return;
        // Cleared before the event, so a listener that deactivates the field cannot raise it
        // twice.
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    private void Refresh()
    {
        // One mask character per code point rather than per UTF-16 unit; CaretLine counts the same
        // way to place the caret.
        if (_textComponent is { } label && IsAlive(label))
            label.Text = ContentType is ContentKind.Password or ContentKind.Pin ? new string(AsteriskChar, _text.EnumerateRunes().Count()) : _text;
        if (Placeholder is { } placeholder && IsAlive(placeholder))
            placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>The character to insert for a typed one at an index, or null to refuse it.</summary>
    private Rune? Validate(string text, int pos, Rune rune)
    {
        if (Rune.IsControl(rune))
            return null;
        // Characters outside the basic plane become '\0' here, which no ASCII test accepts, so the
        // digit and ASCII-letter kinds refuse them.
        var ch = rune.IsBmp ? (char)rune.Value : '\0';
        var last = pos > 0 ? text[pos - 1] : '\0';
        switch (ContentType)
        {
            case ContentKind.IntegerNumber:
                // With "-5" and the caret at 0 a digit is refused, as it would land before the
                // minus. A minus is taken only at index 0 and only once.
                return (char.IsAsciiDigit(ch) && !(pos == 0 && text.StartsWith('-'))) || (ch == '-' && pos == 0 && !text.Contains('-')) ? rune : null;
            case ContentKind.DecimalNumber:
                if (char.IsAsciiDigit(ch))
                    return pos == 0 && text.StartsWith('-') ? null : rune;
                if (ch == '-' && pos == 0 && !text.Contains('-'))
                    return rune;
                // One point at most, not before a leading minus; it is '.' whatever the culture.
                return ch == '.' && !text.Contains('.') && !(pos == 0 && text.StartsWith('-')) ? rune : null;
            case ContentKind.Pin:
                return char.IsAsciiDigit(ch) ? rune : null;
            case ContentKind.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? rune : null;
            case ContentKind.Name:
                if (Rune.IsLetter(rune))
                {
                    // Capitalises word starts and lowers the rest: "mARY ann" becomes "Mary Ann".
                    // A letter after an apostrophe keeps its case, so "O'Brien" can be typed.
                    var wordStart = pos == 0 || last == ' ';
                    if (wordStart && Rune.IsLower(rune))
                        return Rune.ToUpperInvariant(rune);
                    if (!wordStart && last != '\'' && Rune.IsUpper(rune))
                        return Rune.ToLowerInvariant(rune);
                    return rune;
                }
                if (ch == '\'')
                    return pos > 0 && last != ' ' && last != '\'' && !text.Contains('\'') ? rune : null;
                // No leading space, no two in a row and none right after an apostrophe.
                return ch == ' ' && pos > 0 && last != ' ' && last != '\'' ? rune : null;
            case ContentKind.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch))
                    return rune;
                if (ch == '@')
                    return !text.Contains('@') && pos > 0 ? rune : null;
                // A dot may not come first, follow '.' or '@', or sit right before another dot.
                if (ch == '.')
                    return pos > 0 && last != '.' && last != '@' && (pos >= text.Length || text[pos] != '.') ? rune : null;
                return "!#$%&'*+-/=?^_`{|}~".Contains(ch) && ch != '\0' ? rune : null;
            default:
                return rune;
        }
    }

    private void EnsureCaretGraphic()
    {
        // Made on first focus and reused while it lives; a destroyed one is replaced at the next
        // focus.
        if (_caretGraphic is { IsDestroyed: false } || _textComponent is not { } label || !IsAlive(label))
            return;
        var go = new GameObject(Runtime, "Caret", label.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.StretchToParent();
        _caretGraphic = go.AddComponent<InputCaret>();
        _caretGraphic.Owner = this;
        _caretGraphic.RaycastTarget = false;
    }

    /// <summary>The caret line in screen pixels when it should show this frame.</summary>
    internal (Vector2 Bottom, Vector2 Top)? CaretLine()
    {
        if (!IsFocused || _textComponent is not { } label || !IsAlive(label))
            return null;
        if (CaretBlinkRate > 0f)
        {
            // Only the fractional part matters: the caret shows in the first half of each cycle.
            // At 0.85 per second a cycle lasts about 1.18 seconds, 0.59 of them visible.
            var phase = (Runtime.Clock.RealtimeSinceStartup - _blinkStart) * CaretBlinkRate;
            if (phase - Math.Floor(phase) >= 0.5)
                return null;
        }
        // Masked text has one character per code point, so the caret index is converted; a
        // surrogate pair before the caret counts once.
        var index = ContentType is ContentKind.Password or ContentKind.Pin ? _text[.._caret].EnumerateRunes().Count() : _caret;
        var (x, bottom, top) = label.GetLayout().Caret(index);
        var rt = label.RectTransform;
        return (rt.LocalToScreenPoint(new Vector2(x, bottom)), rt.LocalToScreenPoint(new Vector2(x, top)));
    }
}
