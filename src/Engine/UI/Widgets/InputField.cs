/*
 * Edits a string held in _text, with two indices into it that mark the selection. Selecting the
 * field runs ActivateInputField, which sets _allowInput; from then on OnUpdateSelected handles
 * special keys in ProcessKeys and characters in ProcessTyped, until DeactivateInputField ends the
 * edit. The small editing methods change only _text and the indices, and their callers raise
 * onValueChanged and refresh the label. Text set from code takes another path, SetText, which
 * filters the whole string. PopulateCaret and the pointer methods turn indices into positions and
 * back through the text component's generator.
 */
using System.Numerics;
using System.Text;

namespace GameEngine.UI;

/// <summary>
/// A single- or multi-line text entry over a <see cref="Text"/>. Selecting it focuses it (the whole
/// text selected); while focused it takes typed text and keys from <see cref="Input"/> each frame:
/// characters from <see cref="Input.inputString"/> (where '\b' is backspace and '\n' return), and the
/// Delete, arrow, Home, End and Escape keys, Shift to extend the selection, Ctrl for select-all, copy,
/// cut and paste. Typed characters pass <see cref="onValidateInput"/> (or the content type's rule) and
/// the character limit. Return ends a single-line edit and Escape cancels it (restoring the text); both
/// report <see cref="onEndEdit"/>, as does losing the selection.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, ISubmitHandler
{
    /// <summary>
    /// Characters an e-mail address accepts besides ASCII letters and digits; '@' and '.' are
    /// absent because Validate gives them rules of their own.
    /// </summary>
    private const string EmailSpecialCharacters = "!#$%&'*+-/=?^_`{|}~";

    [Serialized]
    private Text? _textComponent;

    [Serialized]
    private Graphic? _placeholder;

    [Serialized]
    private ContentType _contentType = ContentType.Standard;

    [Serialized]
    private InputType _inputType = InputType.Standard;

    [Serialized]
    private LineType _lineType = LineType.SingleLine;

    [Serialized]
    private CharacterValidation _characterValidation = CharacterValidation.None;

    [Serialized]
    private int _characterLimit;

    [Serialized]
    private string _text = string.Empty;

    /// <summary>
    /// Scratch buffer that SetText reuses to collect accepted characters; its content means nothing
    /// between calls.
    /// </summary>
    private readonly StringBuilder _edit = new();
    private InputFieldCaret? _caret;
    /// <summary>
    /// The fixed end of the selection, although the public caretPosition reads the other index.
    /// Both indices stay within 0 and the text length, and equal values mean there is no selection.
    /// </summary>
    private int _caretPosition;
    private int _caretSelectPosition;
    /// <summary>
    /// True while an edit is running. The object can remain selected with this false, for example
    /// after Return or Escape.
    /// </summary>
    private bool _allowInput;
    /// <summary>
    /// The text as it was when the edit began, put back when the edit is cancelled.
    /// </summary>
    private string _originalText = string.Empty;
    private bool _wasCanceled;
    /// <summary>
    /// Set when Return ends the edit; it only decides whether the soft keyboard is closed as done.
    /// </summary>
    private bool _submitting;
    private double _blinkStart;
    private bool _caretShown;
    private bool _dragging;

    /// <summary>Decides what a typed character becomes; (char)0 rejects it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>A preset of validation, input type and line type.</summary>
    public enum ContentType
    {
        Standard = 0,
        Autocorrected = 1,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Name = 5,
        EmailAddress = 6,
        Password = 7,
        Pin = 8,
        Custom = 9,
    }

    /// <summary>How the text shows: as typed, or masked.</summary>
    public enum InputType
    {
        Standard = 0,
        AutoCorrect = 1,
        Password = 2,
    }

    /// <summary>What Return does: ends the edit (single line, multi-line submit) or breaks the line.</summary>
    public enum LineType
    {
        SingleLine = 0,
        MultiLineSubmit = 1,
        MultiLineNewline = 2,
    }

    /// <summary>Which characters typing accepts.</summary>
    public enum CharacterValidation
    {
        None = 0,
        Integer = 1,
        Decimal = 2,
        Alphanumeric = 3,
        Name = 4,
        EmailAddress = 5,
    }

    /// <summary>The text graphic that shows the value.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            EnsureCaret();
            UpdateLabel();
        }
    }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            // Overwrites the settings that the preset dictates. Text already in the field is not
            // checked against the new rule.
            _contentType = value;
            EnforceContentType();
        }
    }

    public InputType inputType
    {
        get => _inputType;
        set
        {
            // A preset that fixes the input type no longer describes the field after this, so it
            // turns into Custom: setting Standard on a Pin field does that, while a Standard field
            // set to Password stays Standard.
            _inputType = value;
            SetToCustomIfContentTypeIsNot(ContentType.Standard, ContentType.Autocorrected, ContentType.Password);
        }
    }

    public LineType lineType
    {
        get => _lineType;
        set
        {
            _lineType = value;
            SetToCustomIfContentTypeIsNot(ContentType.Standard, ContentType.Autocorrected);
        }
    }

    public CharacterValidation characterValidation
    {
        get => _characterValidation;
        set
        {
            _characterValidation = value;
            SetToCustomIfContentTypeIsNot(ContentType.Standard, ContentType.Autocorrected);
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            // Negative limits become 0, meaning no limit. Longer text is cut through the text
            // setter, so onValueChanged fires: a limit of 5 turns "abcdefg" into "abcde".
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
                text = _text[.._characterLimit];
        }
    }

    [Serialized]
    public char asteriskChar { get; set; } = '*';

    [Serialized]
    public bool readOnly { get; set; }

    /// <summary>Caret blinks per second.</summary>
    [Serialized]
    public float caretBlinkRate { get; set; } = 0.85f;

    [Serialized]
    public int caretWidth { get; set; } = 1;

    [Serialized]
    public Color caretColor { get; set; } = new(50 / 255f, 50 / 255f, 50 / 255f, 1f);

    [Serialized]
    public Color selectionColor { get; set; } = new(168 / 255f, 206 / 255f, 1f, 192 / 255f);

    /// <summary>Fires with the new text after every change, typed or set.</summary>
    [Serialized]
    public EngineEvent<string> onValueChanged { get; set; } = new();

    /// <summary>Fires with the text when an edit ends (Return, Escape, or losing the selection).</summary>
    [Serialized]
    public EngineEvent<string> onEndEdit { get; set; } = new();

    /// <summary>
    /// Takes the place of the content type's rule for typed and pasted characters. SetText does not
    /// call it and applies only the content type's rule.
    /// </summary>
    public OnValidateInput? onValidateInput { get; set; }

    public bool multiLine => _lineType != LineType.SingleLine;

    public bool isFocused => _allowInput;

    /// <summary>The soft keyboard opened when the field gained focus; null where the device has none.</summary>
    public TouchScreenKeyboard? touchScreenKeyboard { get; private set; }

    /// <summary>The value. Setting it keeps only the characters the field would accept, up to the limit, and notifies.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>The caret (the moving end of the selection), 0 to the text length.</summary>
    public int caretPosition
    {
        get => _caretSelectPosition;
        set
        {
            selectionAnchorPosition = value;
            selectionFocusPosition = value;
        }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int selectionAnchorPosition
    {
        get => _caretPosition;
        set
        {
            _caretPosition = Math.Clamp(value, 0, _text.Length);
            MarkCaretDirty();
        }
    }

    /// <summary>The moving end of the selection (where the caret is drawn).</summary>
    public int selectionFocusPosition
    {
        get => _caretSelectPosition;
        set
        {
            _caretSelectPosition = Math.Clamp(value, 0, _text.Length);
            MarkCaretDirty();
        }
    }

    private bool hasTextSelection => _caretPosition != _caretSelectPosition;

    /// <summary>
    /// Filters and limits the text just as the text property does; only the callback is left out.
    /// </summary>
    public void SetTextWithoutNotify(string input) => SetText(input, sendCallback: false);

    /// <summary>Focuses the field (selecting it first) with the whole text selected.</summary>
    public void ActivateInputField()
    {
        if (!_textComponent.IsAlive() || !IsActiveAndEnabled || !IsInteractable() || _allowInput)
            return;
        // OnSelect also leads here, at a time when the event system is still changing its
        // selection; the alreadySelecting check avoids asking it to select again in the middle of
        // that.
        if (EventSystem.current is { } es && !ReferenceEquals(es.currentSelectedGameObject, SceneObject) && !es.alreadySelecting)
            es.SetSelectedGameObject(SceneObject);
        _allowInput = true;
        _originalText = _text;
        _wasCanceled = false;
        _submitting = false;
        // Anchor at 0 and moving end at the text's end select everything, so the first accepted
        // character replaces the old text.
        _caretPosition = 0;
        _caretSelectPosition = _text.Length;
        touchScreenKeyboard = TouchScreenKeyboard.Open(_text, KeyboardTypeOf(_contentType));
        RestartBlink();
        UpdateLabel();
    }

    /// <summary>Ends the edit: a cancelled edit gets its text back; <see cref="onEndEdit"/> reports the result.</summary>
    public void DeactivateInputField()
    {
        if (!_allowInput)
            return;
        // Cleared before any callback runs, so an onEndEdit handler that deselects the field comes
        // back here and returns at once instead of reporting twice.
        _allowInput = false;
        if (touchScreenKeyboard is { } keyboard)
        {
            keyboard.text = _text;
            keyboard.Close(done: _submitting && !_wasCanceled);
        }
        // With no live text component, or when the field is not interactable, both the restore and
        // onEndEdit are skipped.
        if (_textComponent.IsAlive() && IsInteractable())
        {
            // The restore goes through the text setter, so listeners get onValueChanged with the
            // old text, if it differs, before onEndEdit.
            if (_wasCanceled)
                text = _originalText;
            onEndEdit.Invoke(_text);
        }
        _caretPosition = _caretSelectPosition = 0;
        UpdateLabel();
    }

    private static TouchScreenKeyboardType KeyboardTypeOf(ContentType type) => type switch
    {
        ContentType.IntegerNumber or ContentType.DecimalNumber or ContentType.Pin => TouchScreenKeyboardType.NumberPad,
        ContentType.EmailAddress => TouchScreenKeyboardType.EmailAddress,
        _ => TouchScreenKeyboardType.Default,
    };

    public void MoveTextStart(bool shift) => MoveTo(0, shift);

    public void MoveTextEnd(bool shift) => MoveTo(_text.Length, shift);

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // Ends the edit while the field still counts as selected for the base class, whose own
        // handling follows.
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        // Read before selecting, because selecting the object focuses it through OnSelect and
        // would hide whether this press was the one that gave focus.
        var hadFocus = _allowInput;
        EventSystem.current?.SetSelectedGameObject(SceneObject, eventData);
        base.OnPointerDown(eventData);
        // A press that just focused the field keeps the whole text selected.
        if (hadFocus)
        {
            var index = IndexAt(eventData.pointerPressRaycast.screenPosition, eventData.pressEventCamera);
            _caretPosition = _caretSelectPosition = index;
            RestartBlink();
            MarkCaretDirty();
        }
        eventData.Use();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Restarts editing on a field that is still selected after Return or Escape. On a focused
        // field ActivateInputField returns at once, so the caret placed by the press stays.
        if (eventData.button == PointerEventData.InputButton.Left)
            ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // Return and Escape end the edit but leave the object selected, so a later submit can
        // start a new edit without selecting it again.
        if (IsActiveAndEnabled && IsInteractable() && !_allowInput)
            ActivateInputField();
    }

    /// <summary>
    /// Remembered for the whole drag, so a drag that began without focus does not start selecting
    /// text halfway through.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData) => _dragging = MayDrag(eventData) && _allowInput;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !MayDrag(eventData))
            return;
        // Only the moving end follows the pointer; the anchor stays where it was when the drag
        // began.
        _caretSelectPosition = IndexAt(eventData.position, eventData.pressEventCamera);
        MarkCaretDirty();
        eventData.Use();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>Each frame while selected: typing and editing keys, and the caret's blink.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_allowInput)
            return;
        // Keys come before characters, so a Delete or arrow press takes effect before text typed
        // in the same frame.
        var changed = ProcessKeys();
        // Escape has ended the edit inside ProcessKeys, so this frame's characters are dropped.
        if (!_allowInput)
        {
            eventData.Use();
            return;
        }
        var typed = Input.inputString;
        // Stops as soon as a character ends the edit: in a single-line field "ab\ncd" inserts a
        // and b, ends the edit at the break and ignores the rest.
        for (var i = 0; i < typed.Length && _allowInput; i++)
            changed |= ProcessTyped(typed[i]);
        // The editing methods leave the label alone, so it is refreshed here once for the frame's
        // changes, after their onValueChanged handlers have run.
        if (changed)
        {
            RestartBlink();
            UpdateLabel();
        }
        UpdateBlink();
        eventData.Use();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The caret is created only for an active component, so a text component assigned earlier
        // gets its caret now.
        EnsureCaret();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Ends a running edit first, so the soft keyboard is closed and the edit does not stay
        // open on a disabled field.
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // The caret object is parented to the text component, which need not lie under this field,
        // so it is destroyed explicitly.
        if (_caret.IsAlive())
            Objects.Destroy(_caret.SceneObject);
    }

    /// <summary>Typed-character check of the content type.</summary>
    protected char Validate(string current, int pos, char ch)
    {
        switch (_characterValidation)
        {
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
                // Nothing may go in front of a leading minus unless the selection covers it. In
                // "-12" with the caret at 0 a 7 is rejected, but with the whole text selected it
                // is accepted and replaces everything.
                var cursorBeforeDash = pos == 0 && current.Length > 0 && current[0] == '-';
                var selectionAtStart = _caretPosition == 0 || _caretSelectPosition == 0;
                var dashInSelection = current.Length > 0 && current[0] == '-' && selectionAtStart && hasTextSelection;
                if (cursorBeforeDash && !dashInSelection)
                    return '\0';
                if (ch is >= '0' and <= '9')
                    return ch;
                // A minus is accepted only at the start: "12" can become "-12", while setting the
                // text to "1-2" drops the minus and gives "12".
                if (ch == '-' && (pos == 0 || selectionAtStart))
                    return ch;
                // One separator in all, either kind: once the text is "1.5", neither '.' nor ','
                // is accepted.
                if (ch is '.' or ',' && _characterValidation == CharacterValidation.Decimal && current.IndexOfAny(['.', ',']) < 0)
                    return ch;
                return '\0';
            case CharacterValidation.Alphanumeric:
                // ASCII only, so accented letters are rejected as well.
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                return ValidateName(current, pos, ch);
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch) || EmailSpecialCharacters.Contains(ch))
                    return ch;
                if (ch == '@')
                    return current.Contains('@') ? '\0' : ch;
                if (ch == '.')
                {
                    var before = pos > 0 && pos <= current.Length ? current[pos - 1] : ' ';
                    var after = pos < current.Length ? current[pos] : '\n';
                    return before != '.' && after != '.' ? ch : '\0';
                }
                return '\0';
            default:
                return ch;
        }
    }

    /// <summary>Fills the caret graphic: the selection highlight, or the caret while it blinks on.</summary>
    internal void PopulateCaret(VertexHelper vh)
    {
        var t = _textComponent;
        if (!_allowInput || !t.IsAlive())
            return;
        var generator = t.cachedTextGenerator;
        // Lays out the displayed string, which may be masked. A mask has one character for each
        // character of _text, so the caret indices fit both.
        generator.Populate(t.text, t.GetGenerationSettings(t.rectTransform.rect.Size));
        // The generator works in pixels, while vertices are in the graphic's local units: at 2
        // pixels per unit, an x of 30 becomes 15.
        var unitsPerPixel = 1f / t.pixelsPerUnit;
        if (hasTextSelection)
        {
            var start = Math.Min(_caretPosition, _caretSelectPosition);
            var end = Math.Max(_caretPosition, _caretSelectPosition);
            var color = selectionColor.ToColor32();
            var lineStart = start;
            while (lineStart < end)
            {
                var line = LineOf(generator, lineStart);
                var lineEnd = Math.Min(end, LineEndOf(generator, line));
                var (x0, top, height) = CursorAt(t, generator, lineStart);
                var (x1, _, _) = CursorAt(t, generator, lineEnd);
                UIMesh.AddQuad(vh, new Vector2(x0, top - height) * unitsPerPixel, new Vector2(x1, top) * unitsPerPixel, color, Vector2.Zero, Vector2.One);
                // Each pass handles one line's share: with "abc\ndef" and a selection from 1 to 6,
                // the passes are 1 to 4 and 4 to 6. A line that makes no progress must stop the
                // loop, as lineStart would never change.
                if (lineEnd <= lineStart)
                    break;
                lineStart = lineEnd;
            }
            return;
        }
        if (!_caretShown)
            return;
        var (x, y, h) = CursorAt(t, generator, _caretSelectPosition);
        // CursorAt gives the line's top, so the height is subtracted to reach the bottom corner.
        // The caret's width is used in local units as it is, without the pixel conversion.
        var min = new Vector2(x * unitsPerPixel, (y - h) * unitsPerPixel);
        UIMesh.AddQuad(vh, min, min + new Vector2(caretWidth, h * unitsPerPixel), caretColor.ToColor32(), Vector2.Zero, Vector2.One);
    }

    private void SetText(string? value, bool sendCallback)
    {
        value ??= string.Empty;
        // Setting the same text again does nothing and does not notify, which also ends the loop
        // when a handler writes the same value back.
        if (string.Equals(_text, value, StringComparison.Ordinal))
            return;
        _edit.Clear();
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            // The limit counts accepted characters, not those offered: with a limit of 3 and
            // integer validation, "1a2b34" becomes "123".
            if (_characterLimit > 0 && _edit.Length >= _characterLimit)
                break;
            if (!multiLine && c is '\n' or '\r')
                continue;
            if (_characterValidation != CharacterValidation.None)
            {
                // Set text is checked character by character as if typed at the end.
                _caretPosition = _caretSelectPosition = _edit.Length;
                c = Validate(_edit.ToString(), _edit.Length, c);
                if (c == '\0')
                    continue;
            }
            _edit.Append(c);
        }
        _text = _edit.ToString();
        // Shorter text could leave an index past the end, where a later Insert, Remove or
        // Substring would throw.
        _caretPosition = Math.Min(_caretPosition, _text.Length);
        _caretSelectPosition = Math.Min(_caretSelectPosition, _text.Length);
        // The label is refreshed before the callback, so handlers find the text component already
        // up to date.
        UpdateLabel();
        if (sendCallback)
            onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Returns whether the text changed, not whether the edit goes on; after Escape it returns
    /// false, and the caller must look at _allowInput.
    /// </summary>
    private bool ProcessKeys()
    {
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var changed = false;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Must be set before the edit is ended, because DeactivateInputField reads it to
            // decide on restoring the text.
            _wasCanceled = true;
            DeactivateInputField();
            return false;
        }
        if (Input.GetKeyDown(KeyCode.Delete))
            changed |= ForwardSpace();
        if (Input.GetKeyDown(KeyCode.Home))
            MoveTextStart(shift);
        if (Input.GetKeyDown(KeyCode.End))
            MoveTextEnd(shift);
        // Without Shift, an arrow collapses a selection to the end on its side instead of
        // stepping: from a selection of 2 to 5, Left goes to 2 and Right to 5. Steps past either
        // end of the text are clamped by MoveTo.
        if (Input.GetKeyDown(KeyCode.LeftArrow))
            MoveTo(!shift && hasTextSelection ? Math.Min(_caretPosition, _caretSelectPosition) : _caretSelectPosition - 1, shift);
        if (Input.GetKeyDown(KeyCode.RightArrow))
            MoveTo(!shift && hasTextSelection ? Math.Max(_caretPosition, _caretSelectPosition) : _caretSelectPosition + 1, shift);
        // A single-line field has no line to move to, so Up jumps to the start and Down to the
        // end.
        if (Input.GetKeyDown(KeyCode.UpArrow))
            MoveTo(multiLine ? LineStep(-1) : 0, shift);
        if (Input.GetKeyDown(KeyCode.DownArrow))
            MoveTo(multiLine ? LineStep(1) : _text.Length, shift);
        if (ctrl && Input.GetKeyDown(KeyCode.A))
        {
            _caretPosition = 0;
            _caretSelectPosition = _text.Length;
            MarkCaretDirty();
        }
        // Masked text is not put on the clipboard. A read-only field can still be copied from, but
        // X then leaves its text in place.
        if (ctrl && (Input.GetKeyDown(KeyCode.C) || Input.GetKeyDown(KeyCode.X)) && hasTextSelection && _inputType != InputType.Password)
        {
            Clipboard.text = SelectedText();
            if (Input.GetKeyDown(KeyCode.X) && !readOnly)
                changed |= DeleteSelection();
        }
        if (ctrl && Input.GetKeyDown(KeyCode.V))
        {
            var pasted = Clipboard.text;
            // Pasting goes through Append one character at a time, so validation and the limit
            // apply to each. The first accepted character replaces the selection, and
            // onValueChanged fires once after the whole paste.
            for (var i = 0; i < pasted.Length; i++)
                changed |= Append(pasted[i]);
        }
        if (changed)
            onValueChanged.Invoke(_text);
        return changed;
    }

    private bool ProcessTyped(char c)
    {
        switch (c)
        {
            case '\b':
                if (!Backspace())
                    return false;
                onValueChanged.Invoke(_text);
                return true;
            case '\n' or '\r':
                // Only MultiLineNewline inserts the break. The other line types end the edit and
                // return false, as the text did not change.
                if (_lineType != LineType.MultiLineNewline)
                {
                    _submitting = true;
                    DeactivateInputField();
                    return false;
                }
                break;
            case '\t':
                if (!multiLine)
                    return false;
                break;
            default:
                // Drops the remaining control characters, which have no visible form in the text.
                if (char.IsControl(c))
                    return false;
                break;
        }
        // Carriage returns are stored as '\n', so a typed line break has one form in the text.
        if (!Append(c == '\r' ? '\n' : c))
            return false;
        onValueChanged.Invoke(_text);
        return true;
    }

    private bool Append(char input)
    {
        if (readOnly || !multiLine && input is '\n' or '\r')
            return false;
        // The insertion point is the selection's lower end, whichever way the selection was made,
        // because that is where the caret lands once the selection is deleted.
        var insertAt = Math.Min(_caretPosition, _caretSelectPosition);
        // The check runs while the selection is still in the text, so a rejected character leaves
        // both text and selection untouched. The validator may also return a different character,
        // which is then the one inserted.
        if (onValidateInput is not null)
            input = onValidateInput(_text, insertAt, input);
        else if (_characterValidation != CharacterValidation.None)
            input = Validate(_text, insertAt, input);
        if (input == '\0')
            return false;
        var deleted = DeleteSelection();
        // Checked after the deletion, so typing over a selection works at the limit: with a limit
        // of 3, "abc" with b selected takes X and becomes "aXc". If there is still no room, the
        // result tells the caller whether the deletion changed the text.
        if (_characterLimit > 0 && _text.Length >= _characterLimit)
            return deleted;
        _text = _text.Insert(_caretPosition, input.ToString());
        _caretPosition = _caretSelectPosition = _caretPosition + 1;
        return true;
    }

    private bool Backspace()
    {
        if (readOnly)
            return false;
        // A selection is removed as a whole, and no further character before it.
        if (hasTextSelection)
            return DeleteSelection();
        if (_caretPosition == 0)
            return false;
        _text = _text.Remove(_caretPosition - 1, 1);
        _caretPosition = _caretSelectPosition = _caretPosition - 1;
        return true;
    }

    private bool ForwardSpace()
    {
        if (readOnly)
            return false;
        if (hasTextSelection)
            return DeleteSelection();
        if (_caretPosition >= _text.Length)
            return false;
        // The caret index stays as it is, since the removed character lay after it.
        _text = _text.Remove(_caretPosition, 1);
        return true;
    }

    private bool DeleteSelection()
    {
        if (!hasTextSelection)
            return false;
        // The anchor may lie on either side of the moving end, so the two are ordered first:
        // "hello" with indices 4 and 1 loses "ell", leaving "ho" and the caret at 1.
        var start = Math.Min(_caretPosition, _caretSelectPosition);
        var end = Math.Max(_caretPosition, _caretSelectPosition);
        _text = _text.Remove(start, end - start);
        _caretPosition = _caretSelectPosition = start;
        return true;
    }

    private string SelectedText()
    {
        var start = Math.Min(_caretPosition, _caretSelectPosition);
        return _text.Substring(start, Math.Abs(_caretSelectPosition - _caretPosition));
    }

    private void MoveTo(int position, bool shift)
    {
        // Lets callers pass -1 or one past the length when stepping from either end.
        position = Math.Clamp(position, 0, _text.Length);
        _caretSelectPosition = position;
        // With Shift the anchor stays put, which creates or extends the selection.
        if (!shift)
            _caretPosition = position;
        RestartBlink();
        MarkCaretDirty();
    }

    // The index on the next or previous line nearest the caret's x.
    private int LineStep(int direction)
    {
        var t = _textComponent;
        if (!t.IsAlive())
            return _caretSelectPosition;
        var generator = t.cachedTextGenerator;
        generator.Populate(t.text, t.GetGenerationSettings(t.rectTransform.rect.Size));
        var line = LineOf(generator, _caretSelectPosition) + direction;
        // Moving up from the first line goes to the start of the text, and moving down from the
        // last line goes to its end.
        if (line < 0)
            return 0;
        if (line >= generator.lineCount)
            return _text.Length;
        var (x, _, _) = CursorAt(t, generator, _caretSelectPosition);
        return IndexOnLine(generator, line, x);
    }

    private int IndexAt(Vector2 screenPoint, Camera? cam)
    {
        var t = _textComponent;
        // Without a text component, or when the point cannot be mapped onto its rectangle, the
        // caret goes to the end of the text.
        if (!t.IsAlive() || !RectTransformUtility.ScreenPointToLocalPointInRectangle(t.rectTransform, screenPoint, cam, out var local))
            return _text.Length;
        var generator = t.cachedTextGenerator;
        generator.Populate(t.text, t.GetGenerationSettings(t.rectTransform.rect.Size));
        var pixel = local * t.pixelsPerUnit;
        var lines = generator.lines;
        if (lines.Count == 0)
            return 0;
        var line = lines.Count - 1;
        for (var i = 0; i < lines.Count; i++)
        {
            if (pixel.Y > lines[i].topY - lines[i].height)
            {
                line = i;
                break;
            }
        }
        return IndexOnLine(generator, line, pixel.X);
    }

    private int IndexOnLine(TextGenerator generator, int line, float x)
    {
        var chars = generator.characters;
        var start = generator.lines[line].startCharIdx;
        // The generator can hold fewer characters than the text, so the end is bounded by both to
        // keep each index valid in either.
        var end = Math.Min(LineEndOf(generator, line), Math.Min(chars.Count, _text.Length));
        for (var i = start; i < end; i++)
        {
            // The middle of the character decides: for one at x 10 with a width of 8, an x of 13
            // lands before it and 15 after it. Far right on a line that ends in a break, the
            // result is the break's own index, 2 for the first line of "ab\ncd", because 3 already
            // belongs to the next line.
            if (x < chars[i].cursorPos.X + chars[i].charWidth * 0.5f)
                return i;
        }
        // Past the last character of a wrapped line the caret goes before the next line's first character.
        return line + 1 < generator.lineCount && end > start && _text[end - 1] == '\n' ? end - 1 : end;
    }

    private static int LineOf(TextGenerator generator, int index)
    {
        var lines = generator.lines;
        for (var i = lines.Count - 1; i > 0; i--)
        {
            if (lines[i].startCharIdx <= index)
                return i;
        }
        return 0;
    }

    /// <summary>
    /// The end is exclusive and equals the next line's start, so a line's trailing break belongs to
    /// that line.
    /// </summary>
    private int LineEndOf(TextGenerator generator, int line) =>
        line + 1 < generator.lineCount ? generator.lines[line + 1].startCharIdx : _text.Length;

    // Cursor x, line top and line height (pixels) before the character at index, or after the last one.
    private static (float X, float Top, float Height) CursorAt(Text t, TextGenerator generator, int index)
    {
        var chars = generator.characters;
        var lines = generator.lines;
        // Empty text has no characters or lines to read a position from, and the lookups below
        // would fail on empty lists.
        if (chars.Count == 0 || lines.Count == 0)
        {
            var r = t.rectTransform.rect;
            var pivot = Text.GetTextAnchorPivot(t.alignment);
            var height = t.fontSize * t.pixelsPerUnit;
            var px = (r.XMin + r.Width * pivot.X) * t.pixelsPerUnit;
            var top = (r.YMin + r.Height * pivot.Y) * t.pixelsPerUnit + height * pivot.Y;
            return (px, top, height);
        }
        var line = lines[LineOf(generator, index)];
        if (index < chars.Count)
            return (chars[index].cursorPos.X, line.topY, line.height);
        // An index at or past the last laid-out character gives that character's right edge.
        var last = chars[^1];
        return (last.cursorPos.X + last.charWidth, line.topY, line.height);
    }

    private void UpdateLabel()
    {
        var t = _textComponent;
        if (!t.IsAlive())
            return;
        var empty = _text.Length == 0;
        // The placeholder depends only on the text being empty, so it also stays visible in an
        // empty field that has focus.
        if (_placeholder.IsAlive())
            _placeholder.Enabled = empty;
        t.text = _inputType == InputType.Password ? new string(asteriskChar, _text.Length) : _text;
        MarkCaretDirty();
    }

    private void EnsureCaret()
    {
        if (_caret.IsAlive() || !_textComponent.IsAlive() || !IsActiveAndEnabled)
            return;
        var obj = new SceneObject(Name + " Input Caret", typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(_textComponent.Transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // The caret fills the text's rectangle and shares its pivot, so both have the same local
        // origin. PopulateCaret relies on this, as it draws with positions measured for the text.
        rt.pivot = _textComponent.rectTransform.pivot;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        _caret = obj.AddComponent<InputFieldCaret>();
        _caret.owner = this;
    }

    private void MarkCaretDirty()
    {
        if (_caret.IsAlive())
            _caret.SetVerticesDirty();
    }

    private void RestartBlink()
    {
        // Starting a new period keeps the caret visible right after typing or moving. This does
        // not redraw by itself; callers also mark the caret dirty or update the label.
        _blinkStart = Time.UnscaledTimeAsDouble;
        _caretShown = true;
    }

    private void UpdateBlink()
    {
        var shown = true;
        if (caretBlinkRate > 0)
        {
            // At 0.85 blinks per second a period lasts about 1.18 seconds and the caret shows for
            // the first 0.59. A rate of 0 or less keeps it shown.
            var period = 1.0 / caretBlinkRate;
            shown = (Time.UnscaledTimeAsDouble - _blinkStart) % period < period / 2;
        }
        // Redraws only when the caret turns on or off, not on every frame.
        if (shown == _caretShown)
            return;
        _caretShown = shown;
        MarkCaretDirty();
    }

    private void EnforceContentType()
    {
        // Writes the fields directly, because the property setters could switch the content type
        // to Custom. Standard and Autocorrected leave the line type alone, and Custom changes
        // nothing.
        switch (_contentType)
        {
            case ContentType.Standard:
                (_inputType, _characterValidation) = (InputType.Standard, CharacterValidation.None);
                break;
            case ContentType.Autocorrected:
                (_inputType, _characterValidation) = (InputType.AutoCorrect, CharacterValidation.None);
                break;
            case ContentType.IntegerNumber:
                (_lineType, _inputType, _characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.Integer);
                break;
            case ContentType.DecimalNumber:
                (_lineType, _inputType, _characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.Decimal);
                break;
            case ContentType.Alphanumeric:
                (_lineType, _inputType, _characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.Alphanumeric);
                break;
            case ContentType.Name:
                (_lineType, _inputType, _characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.Name);
                break;
            case ContentType.EmailAddress:
                (_lineType, _inputType, _characterValidation) = (LineType.SingleLine, InputType.Standard, CharacterValidation.EmailAddress);
                break;
            case ContentType.Password:
                (_lineType, _inputType, _characterValidation) = (LineType.SingleLine, InputType.Password, CharacterValidation.None);
                break;
            case ContentType.Pin:
                (_lineType, _inputType, _characterValidation) = (LineType.SingleLine, InputType.Password, CharacterValidation.Integer);
                break;
        }
        UpdateLabel();
    }

    private void SetToCustomIfContentTypeIsNot(params ContentType[] allowed)
    {
        // The allowed presets are those that remain valid with the setting changed by hand; any
        // other becomes Custom.
        if (Array.IndexOf(allowed, _contentType) < 0)
            _contentType = ContentType.Custom;
        UpdateLabel();
    }

    private static char ValidateName(string current, int pos, char ch)
    {
        // The neighbours of the insertion point, with '\0' standing for the edge of the text.
        var before = pos > 0 && pos <= current.Length ? current[pos - 1] : '\0';
        var after = pos < current.Length ? current[pos] : '\0';
        if (char.IsLetter(ch))
        {
            // Capitals start words (after a space or at the start); letters elsewhere are lower case.
            if (char.IsLower(ch) && (pos == 0 || before == ' '))
                return char.ToUpperInvariant(ch);
            // Typing "jOHN sMITH" gives "John Smith". A capital after an apostrophe is kept, so
            // "O'Neil" stays as typed, and a lower-case letter there is kept too.
            if (char.IsUpper(ch) && pos > 0 && before != ' ' && before != '\'')
                return char.ToLowerInvariant(ch);
            return ch;
        }
        // Separators may not touch each other, so a second space in a row is rejected. The text
        // may hold one apostrophe in all, and it cannot begin with a space.
        var nextToSeparator = before is ' ' or '\'' || after is ' ' or '\'';
        if (ch == '\'' && !current.Contains('\'') && !nextToSeparator)
            return ch;
        if (ch == ' ' && pos != 0 && !nextToSeparator)
            return ch;
        return '\0';
    }

    /// <summary>
    /// Shared test for presses and drags, so that other buttons and a disabled field do not move
    /// the caret or the selection.
    /// </summary>
    private bool MayDrag(PointerEventData eventData) =>
        IsActiveAndEnabled && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;
}
