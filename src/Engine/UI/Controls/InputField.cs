using System.Numerics;
using Engine.Events;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A single-line text field: once focused (selected through the event system, by a press or a submit) it takes the
/// characters typed and the editing keys, keeps a caret and a selection, shows its text in <see cref="TextComponent"/>
/// (the part that fits, scrolled to keep the caret in view) and <see cref="Placeholder"/> while empty.
/// </summary>
/// <remarks>
/// <para><b>Characters</b> arrive one UTF-16 unit at a time (a character beyond the basic plane comes as its two
/// surrogate halves, each validated on its own). Each unit passes the content type's validation
/// (<see cref="CharacterValidation"/>), then every callback of <see cref="OnValidateInput"/> in the order added, each
/// seeing the previous one's answer; the null character from any of them drops the unit. Control characters are
/// ignored, and nothing is added beyond <see cref="CharacterLimit"/> units (0: no limit). A selection is replaced by
/// what is typed.</para>
/// <para><b>Keys</b> (repeating while held, after 0.5 s, 20 times a second): Backspace and Delete remove the selection
/// or the character before or after the caret (a surrogate pair as a whole); Left and Right move the caret (with
/// Control by words; with Shift they extend the selection), Home / Up and End / Down go to the start and the end;
/// Control+A selects everything; Return submits (<see cref="OnSubmit"/>) and ends editing; Escape ends editing and
/// brings back the text it had when editing began. The field uses the update-selected event it handles, so no move or
/// submit event reaches it while it is focused.</para>
/// <para><b>Events</b>: <see cref="OnValueChanged"/> after every change of <see cref="Text"/> (typing or setting it;
/// not for <see cref="SetTextWithoutNotify"/>); <see cref="OnSubmit"/> when Return is pressed; <see cref="OnEndEdit"/>
/// whenever editing ends (submit, cancel or loss of focus), with the text then.</para>
/// <para>Focusing selects the whole text; a press on an already focused field puts the caret under the pointer. The
/// caret and the selection are drawn by a child object made for them beside the text component. Settings are
/// serialized fields. Main thread only.</para>
/// </remarks>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    /// <summary>What the field accepts and how it shows it; sets <see cref="CharacterValidation"/> and <see cref="InputType"/>.</summary>
    public enum ContentKind
    {
        Standard = 0,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Name = 5,
        EmailAddress = 6,
        Password = 7,
        Pin = 8,

        /// <summary>Validation and input type as set one by one.</summary>
        Custom = 9,
    }

    /// <summary>How the text is shown.</summary>
    public enum InputKind
    {
        Standard = 0,

        /// <summary>Every unit shows as <see cref="AsteriskChar"/>.</summary>
        Password = 2,
    }

    /// <summary>The built-in checks of each typed unit.</summary>
    public enum ValidationKind
    {
        None = 0,

        /// <summary>Digits, and a minus sign at the start.</summary>
        Integer = 1,

        /// <summary>Digits, a minus sign at the start and one decimal point.</summary>
        Decimal = 2,

        /// <summary>Latin letters and digits.</summary>
        Alphanumeric = 3,

        /// <summary>Letters, single spaces and one apostrophe; each word starts in upper case and goes on in lower case.</summary>
        Name = 4,

        /// <summary>Latin letters, digits, one "@", the special characters of an address and no two points in a row.</summary>
        EmailAddress = 5,
    }

    /// <summary>Checks one typed unit: returns it, another unit in its place, or the null character to drop it.</summary>
    /// <param name="text">The text before the unit is added.</param>
    /// <param name="charIndex">Where the unit goes (UTF-16 index).</param>
    /// <param name="addedChar">The unit.</param>
    public delegate char ValidateInputHandler(string text, int charIndex, char addedChar);

    /// <summary>An event with the field's text.</summary>
    [Serializable]
    public class TextEvent : EngineEvent<string>
    {
    }

    private const string EmailSpecialCharacters = "!#$%&'*+-/=?^_`{|}~";
    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    [SerializeField] private Text? _textComponent;
    [SerializeField] private Graphic? _placeholder;
    [SerializeField] private ContentKind _contentType = ContentKind.Standard;
    [SerializeField] private InputKind _inputType = InputKind.Standard;
    [SerializeField] private char _asteriskChar = '*';
    [SerializeField] private ValidationKind _characterValidation = ValidationKind.None;
    [SerializeField] private int _characterLimit;
    [SerializeField] private bool _readOnly;
    [SerializeField] private TextEvent _onSubmit = new();
    [SerializeField] private TextEvent _onEndEdit = new();
    [SerializeField] private TextEvent _onValueChanged = new();
    [SerializeField] private Color _caretColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);
    [SerializeField] private bool _customCaretColor;
    [SerializeField] private Color _selectionColor = new(168f / 255f, 206f / 255f, 255f / 255f, 192f / 255f);
    [SerializeField] private string _text = "";
    [SerializeField] private float _caretBlinkRate = 0.85f;
    [SerializeField] private int _caretWidth = 1;

    private ValidateInputHandler? _onValidateInput;
    private bool _allowInput;
    private bool _wasCanceled;
    private string _originalText = "";
    private int _anchor, _focus;
    private int _drawStart, _drawEnd;
    private float _blinkStart;
    private bool _caretVisible;
    private InputFieldCaret? _caret;
    private TextGenerator? _measure;
    private KeyCode _repeatKey;
    private float _repeatAt;

    #region Settings

    /// <summary>The text component that shows the text (rich text is turned off on it: typed tags stay text).</summary>
    public Text? TextComponent
    {
        get => _textComponent is { IsDestroyed: false } t ? t : null;
        set
        {
            _textComponent = value;
            if (value is not null)
                value.SupportRichText = false;
            if (IsActive())
            {
                EnsureCaret();
                UpdateLabel();
            }
        }
    }

    /// <summary>A graphic shown only while the text is empty (usually a hint text).</summary>
    public Graphic? Placeholder
    {
        get => _placeholder is { IsDestroyed: false } p ? p : null;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>What the field accepts; anything but <see cref="ContentKind.Custom"/> sets the validation and the input type.</summary>
    public ContentKind ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            EnforceContentType();
        }
    }

    /// <summary>How the text is shown; setting it makes the content type custom.</summary>
    public InputKind InputType
    {
        get => _inputType;
        set
        {
            if (_inputType == value)
                return;
            _inputType = value;
            SetToCustom();
        }
    }

    /// <summary>The unit a password shows for each of its units.</summary>
    public char AsteriskChar
    {
        get => _asteriskChar;
        set
        {
            _asteriskChar = value;
            UpdateLabel();
        }
    }

    /// <summary>The built-in check of typed units; setting it makes the content type custom.</summary>
    public ValidationKind CharacterValidation
    {
        get => _characterValidation;
        set
        {
            if (_characterValidation == value)
                return;
            _characterValidation = value;
            SetToCustom();
        }
    }

    /// <summary>The most UTF-16 units the text may hold (0: no limit); a lower limit cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
                SetText(_text[.._characterLimit], true);
        }
    }

    /// <summary>Whether the text may be selected but not changed by the keyboard.</summary>
    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    /// <summary>Callbacks that check each typed unit after the built-in validation (see the class remarks); combine with <c>+=</c>.</summary>
    public ValidateInputHandler? OnValidateInput
    {
        get => _onValidateInput;
        set => _onValidateInput = value;
    }

    /// <summary>Raised with the text when Return is pressed while editing (before <see cref="OnEndEdit"/>).</summary>
    public TextEvent OnSubmit
    {
        get => _onSubmit;
        set => _onSubmit = value ?? new TextEvent();
    }

    /// <summary>Raised with the text whenever editing ends.</summary>
    public TextEvent OnEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? new TextEvent();
    }

    /// <summary>Raised with the new text after each change (not for <see cref="SetTextWithoutNotify"/>).</summary>
    public TextEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new TextEvent();
    }

    /// <summary>The caret's colour when <see cref="CustomCaretColor"/> is set; otherwise the text component's colour is used.</summary>
    public Color CaretColor
    {
        get => _customCaretColor ? _caretColor : TextComponent?.Color ?? _caretColor;
        set
        {
            _caretColor = value;
            MarkCaretDirty();
        }
    }

    public bool CustomCaretColor
    {
        get => _customCaretColor;
        set
        {
            _customCaretColor = value;
            MarkCaretDirty();
        }
    }

    /// <summary>The colour behind selected text.</summary>
    public Color SelectionColor
    {
        get => _selectionColor;
        set
        {
            _selectionColor = value;
            MarkCaretDirty();
        }
    }

    /// <summary>Caret blinks per second (0: no blinking).</summary>
    public float CaretBlinkRate
    {
        get => _caretBlinkRate;
        set => _caretBlinkRate = Math.Max(0f, value);
    }

    /// <summary>Caret width in the text's local units (1 to 5).</summary>
    public int CaretWidth
    {
        get => _caretWidth;
        set
        {
            _caretWidth = Math.Clamp(value, 1, 5);
            MarkCaretDirty();
        }
    }

    #endregion

    #region Text

    /// <summary>
    /// The text. Setting it removes null characters, line feeds and tabs, checks every unit as if typed (built-in
    /// validation and <see cref="OnValidateInput"/>), cuts it to <see cref="CharacterLimit"/>, keeps the caret within it
    /// and raises <see cref="OnValueChanged"/> when it changed.
    /// </summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>As setting <see cref="Text"/>, without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, false);

    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        if (string.Equals(_text, value, StringComparison.Ordinal))
            return;
        value = value.Replace("\0", "").Replace("\n", "").Replace("\r", "").Replace("\t", "");
        string result;
        if (_onValidateInput is not null || _characterValidation != ValidationKind.None)
        {
            var sb = new System.Text.StringBuilder(value.Length);
            foreach (char c in value)
            {
                if (_characterLimit > 0 && sb.Length >= _characterLimit)
                    break;
                char v = RunValidators(sb.ToString(), sb.Length, c);
                if (v != '\0')
                    sb.Append(v);
            }
            result = sb.ToString();
        }
        else
        {
            result = _characterLimit > 0 && value.Length > _characterLimit ? value[.._characterLimit] : value;
        }
        bool changed = !string.Equals(_text, result, StringComparison.Ordinal);
        _text = result;
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        _focus = Math.Clamp(_focus, 0, _text.Length);
        if (changed && sendCallback)
            _onValueChanged.Invoke(_text);
        UpdateLabel();
    }

    /// <summary>The built-in check of the content type, then the callbacks, each on the previous answer; null drops the unit.</summary>
    private char RunValidators(string text, int pos, char ch)
    {
        if (_characterValidation != ValidationKind.None)
        {
            ch = Validate(text, pos, ch);
            if (ch == '\0')
                return ch;
        }
        if (_onValidateInput is { } callbacks)
        {
            foreach (ValidateInputHandler v in callbacks.GetInvocationList().Cast<ValidateInputHandler>())
            {
                ch = v(text, pos, ch);
                if (ch == '\0')
                    return ch;
            }
        }
        return ch;
    }

    /// <summary>The built-in validation of <see cref="CharacterValidation"/> for unit <paramref name="ch"/> inserted at <paramref name="pos"/>.</summary>
    protected virtual char Validate(string text, int pos, char ch)
    {
        switch (_characterValidation)
        {
            case ValidationKind.None:
                return ch;
            case ValidationKind.Integer:
            case ValidationKind.Decimal:
            {
                // Nothing goes before a minus sign; a minus only at the start; one decimal point.
                bool cursorBeforeDash = pos == 0 && text.Length > 0 && text[0] == '-';
                if (cursorBeforeDash)
                    return '\0';
                if (ch is >= '0' and <= '9')
                    return ch;
                if (ch == '-' && pos == 0)
                    return ch;
                if (ch == '.' && _characterValidation == ValidationKind.Decimal && !text.Contains('.'))
                    return ch;
                return '\0';
            }
            case ValidationKind.Alphanumeric:
                return ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' ? ch : '\0';
            case ValidationKind.Name:
            {
                char last = pos > 0 && pos <= text.Length ? text[pos - 1] : ' ';
                char next = pos < text.Length ? text[pos] : '\n';
                if (char.IsLetter(ch))
                {
                    if (char.IsLower(ch) && last == ' ')
                        return char.ToUpperInvariant(ch);
                    if (char.IsUpper(ch) && last != ' ' && last != '\'')
                        return char.ToLowerInvariant(ch);
                    return ch;
                }
                if (ch == '\'' && last != ' ' && last != '\'' && next != '\'' && !text.Contains('\''))
                    return ch;
                if (ch == ' ' && pos > 0 && last != ' ' && last != '\'' && next != ' ' && next != '\'')
                    return ch;
                return '\0';
            }
            case ValidationKind.EmailAddress:
            {
                if (ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9')
                    return ch;
                if (ch == '@' && !text.Contains('@'))
                    return ch;
                if (EmailSpecialCharacters.Contains(ch))
                    return ch;
                if (ch == '.')
                {
                    char last = pos > 0 && pos <= text.Length ? text[pos - 1] : ' ';
                    char next = pos < text.Length ? text[pos] : '\n';
                    if (last != '.' && next != '.')
                        return ch;
                }
                return '\0';
            }
        }
        return '\0';
    }

    private void EnforceContentType()
    {
        switch (_contentType)
        {
            case ContentKind.Standard:
                (_inputType, _characterValidation) = (InputKind.Standard, ValidationKind.None);
                break;
            case ContentKind.IntegerNumber:
                (_inputType, _characterValidation) = (InputKind.Standard, ValidationKind.Integer);
                break;
            case ContentKind.DecimalNumber:
                (_inputType, _characterValidation) = (InputKind.Standard, ValidationKind.Decimal);
                break;
            case ContentKind.Alphanumeric:
                (_inputType, _characterValidation) = (InputKind.Standard, ValidationKind.Alphanumeric);
                break;
            case ContentKind.Name:
                (_inputType, _characterValidation) = (InputKind.Standard, ValidationKind.Name);
                break;
            case ContentKind.EmailAddress:
                (_inputType, _characterValidation) = (InputKind.Standard, ValidationKind.EmailAddress);
                break;
            case ContentKind.Password:
                (_inputType, _characterValidation) = (InputKind.Password, ValidationKind.None);
                break;
            case ContentKind.Pin:
                (_inputType, _characterValidation) = (InputKind.Password, ValidationKind.Integer);
                break;
        }
        UpdateLabel();
    }

    private void SetToCustom()
    {
        _contentType = ContentKind.Custom;
        UpdateLabel();
    }

    #endregion

    #region Caret and selection

    /// <summary>Whether the field is taking keyboard input.</summary>
    public bool IsFocused => _allowInput;

    /// <summary>The caret's UTF-16 index; setting it also drops the selection.</summary>
    public int CaretPosition
    {
        get => _focus;
        set
        {
            _anchor = _focus = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    /// <summary>The fixed end of the selection (the caret's index when nothing is selected).</summary>
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set
        {
            _anchor = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    /// <summary>The moving end of the selection, where the caret is.</summary>
    public int SelectionFocusPosition
    {
        get => _focus;
        set
        {
            _focus = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    private bool HasTextSelection => _anchor != _focus;

    /// <summary>Selects the whole text (the caret at its end).</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _focus = _text.Length;
        CaretMoved();
    }

    /// <summary>The caret to the start; with <paramref name="shift"/> the selection grows to it.</summary>
    public void MoveTextStart(bool shift) => MoveTo(0, shift);

    /// <summary>The caret to the end; with <paramref name="shift"/> the selection grows to it.</summary>
    public void MoveTextEnd(bool shift) => MoveTo(_text.Length, shift);

    private void MoveTo(int position, bool shift)
    {
        _focus = Math.Clamp(position, 0, _text.Length);
        if (!shift)
            _anchor = _focus;
        CaretMoved();
    }

    private void CaretMoved()
    {
        ResetBlink();
        UpdateLabel();
    }

    private void ResetBlink()
    {
        _blinkStart = Time.UnscaledElapsed;
        SetCaretVisible(true);
    }

    private void SetCaretVisible(bool visible)
    {
        if (_caretVisible == visible)
            return;
        _caretVisible = visible;
        MarkCaretDirty();
    }

    private void MarkCaretDirty() => _caret?.SetVerticesDirty();

    #endregion

    #region Focus

    /// <summary>Starts editing: the field becomes the selected object, takes the keyboard and selects its text.</summary>
    public void ActivateInputField()
    {
        if (TextComponent is null || !IsActive() || !IsInteractable())
            return;
        if (EventSystem.Current is { } es && es.CurrentSelectedObject != SceneObject && !es.AlreadySelecting)
            es.SetSelectedObject(SceneObject);
        if (_allowInput)
            return;
        _allowInput = true;
        _originalText = _text;
        _wasCanceled = false;
        _repeatKey = KeyCode.None;
        SelectAll();
    }

    /// <summary>Ends editing (cancelled editing brings the text back) and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_allowInput)
            return;
        _allowInput = false;
        if (_wasCanceled)
            SetText(_originalText, true);
        _anchor = _focus = 0;
        _drawStart = 0;
        _onEndEdit.Invoke(_text);
        UpdateLabel();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    /// <summary>Loss of focus: editing ends.</summary>
    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        bool hadFocus = _allowInput;
        base.OnPointerDown(eventData);
        // A press that just focused the field keeps the whole text selected.
        if (hadFocus && TextComponent is { } tc &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(tc.RectTransform, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            int index = _drawStart + GetCharacterIndexFromPosition(local);
            if (index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1]))
                index++;
            MoveTo(index, Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift));
        }
        eventData.Use();
    }

    /// <summary>A left click starts editing.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        ActivateInputField();
    }

    void ISubmitHandler.OnSubmit(BaseEventData eventData) => ProcessSubmit(eventData);

    /// <summary>The submit key on a selected field that is not editing starts editing.</summary>
    protected virtual void ProcessSubmit(BaseEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || _allowInput)
            return;
        ActivateInputField();
    }

    #endregion

    #region Keyboard

    /// <summary>Each frame while selected: the keys and characters of the frame (see the class remarks).</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_allowInput)
            return;
        eventData.Use();
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) ||
                    Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _wasCanceled = true;
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            _onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (ctrl && Input.GetKeyDown(KeyCode.A))
            SelectAll();

        if (Repeating(KeyCode.Backspace))
            Backspace();
        if (Repeating(KeyCode.Delete))
            ForwardDelete();
        if (Repeating(KeyCode.LeftArrow))
            MoveLeft(shift, ctrl);
        if (Repeating(KeyCode.RightArrow))
            MoveRight(shift, ctrl);
        if (Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.UpArrow))
            MoveTextStart(shift);
        if (Input.GetKeyDown(KeyCode.End) || Input.GetKeyDown(KeyCode.DownArrow))
            MoveTextEnd(shift);

        if (!ctrl)
        {
            string typed = Input.InputString;
            for (int i = 0; i < typed.Length && _allowInput; i++)
            {
                char c = typed[i];
                if (char.IsControl(c))
                    continue;
                Append(c);
            }
        }
    }

    /// <summary>Pressed this frame, or held past the repeat delay and due for a repeat.</summary>
    private bool Repeating(KeyCode key)
    {
        float now = Time.UnscaledElapsed;
        if (Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key || !Input.GetKey(key) || now < _repeatAt)
            return false;
        _repeatAt = now + RepeatInterval;
        return true;
    }

    /// <summary>Adds one typed unit at the caret (replacing the selection) when the checks let it through.</summary>
    protected virtual void Append(char input)
    {
        if (_readOnly)
            return;
        int insertAt = Math.Min(_anchor, _focus);
        string before = HasTextSelection ? _text.Remove(insertAt, Math.Abs(_focus - _anchor)) : _text;
        input = RunValidators(before, insertAt, input);
        if (input == '\0')
            return;
        Insert(input);
    }

    private void Insert(char c)
    {
        bool deleted = DeleteSelection();
        if (_characterLimit > 0 && _text.Length >= _characterLimit)
        {
            if (deleted)
                TextEdited();
            return;
        }
        _text = _text.Insert(_focus, c.ToString());
        _anchor = ++_focus;
        TextEdited();
    }

    /// <summary>Removes the selection; false when nothing was selected.</summary>
    private bool DeleteSelection()
    {
        if (!HasTextSelection)
            return false;
        int start = Math.Min(_anchor, _focus), end = Math.Max(_anchor, _focus);
        _text = _text.Remove(start, end - start);
        _anchor = _focus = start;
        return true;
    }

    private void Backspace()
    {
        if (_readOnly)
            return;
        if (DeleteSelection())
        {
            TextEdited();
            return;
        }
        if (_focus == 0)
            return;
        int n = _focus >= 2 && char.IsLowSurrogate(_text[_focus - 1]) && char.IsHighSurrogate(_text[_focus - 2]) ? 2 : 1;
        _text = _text.Remove(_focus - n, n);
        _anchor = _focus -= n;
        TextEdited();
    }

    private void ForwardDelete()
    {
        if (_readOnly)
            return;
        if (DeleteSelection())
        {
            TextEdited();
            return;
        }
        if (_focus >= _text.Length)
            return;
        int n = _focus + 1 < _text.Length && char.IsHighSurrogate(_text[_focus]) && char.IsLowSurrogate(_text[_focus + 1]) ? 2 : 1;
        _text = _text.Remove(_focus, n);
        TextEdited();
    }

    private void MoveLeft(bool shift, bool ctrl)
    {
        if (HasTextSelection && !shift)
        {
            MoveTo(Math.Min(_anchor, _focus), false);
            return;
        }
        int p = ctrl ? FindPrevWordBegin(_focus) : PrevUnit(_focus);
        MoveTo(p, shift);
    }

    private void MoveRight(bool shift, bool ctrl)
    {
        if (HasTextSelection && !shift)
        {
            MoveTo(Math.Max(_anchor, _focus), false);
            return;
        }
        int p = ctrl ? FindNextWordBegin(_focus) : NextUnit(_focus);
        MoveTo(p, shift);
    }

    private int PrevUnit(int p) =>
        p <= 0 ? 0 : p >= 2 && char.IsLowSurrogate(_text[p - 1]) && char.IsHighSurrogate(_text[p - 2]) ? p - 2 : p - 1;

    private int NextUnit(int p) =>
        p >= _text.Length ? _text.Length : p + 1 < _text.Length && char.IsHighSurrogate(_text[p]) && char.IsLowSurrogate(_text[p + 1]) ? p + 2 : p + 1;

    private int FindNextWordBegin(int p)
    {
        while (p < _text.Length && !char.IsWhiteSpace(_text[p]))
            p++;
        while (p < _text.Length && char.IsWhiteSpace(_text[p]))
            p++;
        return p;
    }

    private int FindPrevWordBegin(int p)
    {
        while (p > 0 && char.IsWhiteSpace(_text[p - 1]))
            p--;
        while (p > 0 && !char.IsWhiteSpace(_text[p - 1]))
            p--;
        return p;
    }

    private void TextEdited()
    {
        _onValueChanged.Invoke(_text);
        ResetBlink();
        UpdateLabel();
    }

    #endregion

    #region Label

    /// <summary>Shows the text again now (the visible part around the caret, masked for passwords) and the placeholder.</summary>
    public void ForceLabelUpdate() => UpdateLabel();

    private string DisplayedText => _inputType == InputKind.Password ? new string(_asteriskChar, _text.Length) : _text;

    private void UpdateLabel()
    {
        if (TextComponent is not { } tc)
            return;
        bool empty = _text.Length == 0;
        if (Placeholder is { } placeholder)
            placeholder.Enabled = empty;
        string shown = DisplayedText;
        if (!empty)
        {
            SetDrawRangeToContainCaret(tc, shown);
            shown = shown[_drawStart..Math.Min(_drawEnd, shown.Length)];
        }
        else
        {
            _drawStart = _drawEnd = 0;
        }
        tc.Value = shown;
        MarkCaretDirty();
    }

    /// <summary>The settings of the text component for laying out the field's line unwrapped.</summary>
    internal TextGenerationSettings LineSettings(Text tc)
    {
        TextGenerationSettings s = tc.GetGenerationSettings(tc.RectTransform.Rect.Size);
        s.HorizontalOverflow = HorizontalWrapMode.Overflow;
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        s.RichText = false;
        return s;
    }

    /// <summary>Picks the window [draw start, draw end) of the text that fits the box's width and holds the caret.</summary>
    private void SetDrawRangeToContainCaret(Text tc, string shown)
    {
        TextGenerationSettings settings = LineSettings(tc);
        TextGenerator g = _measure ??= new TextGenerator();
        g.Populate(shown, settings);
        IReadOnlyList<UICharInfo> chars = g.Characters;
        int count = Math.Min(shown.Length, g.CharacterCountVisible);
        float width = tc.RectTransform.Rect.Width * settings.ScaleFactor;
        float W(int i) => i < chars.Count ? chars[i].CharWidth : 0f;
        int caret = Math.Clamp(_focus, 0, count);

        _drawStart = Math.Clamp(_drawStart, 0, count);
        if (caret < _drawStart)
            _drawStart = caret;
        _drawEnd = Fill(_drawStart);
        if (caret > _drawEnd)
        {
            // Show what fits to the left of the caret.
            _drawEnd = caret;
            float used = 0;
            _drawStart = caret;
            while (_drawStart > 0 && used + W(_drawStart - 1) <= width)
                used += W(--_drawStart);
        }
        else if (_drawEnd == count)
        {
            // At the end of the text: take in what fits before the window (after a deletion).
            float used = 0;
            for (int i = _drawStart; i < _drawEnd; i++)
                used += W(i);
            while (_drawStart > 0 && used + W(_drawStart - 1) <= width)
                used += W(--_drawStart);
        }
        _drawEnd = Fill(_drawStart);
        if (_drawEnd < caret)
            _drawEnd = caret;

        int Fill(int start)
        {
            float used = 0;
            int end = start;
            while (end < count && used + W(end) <= width)
                used += W(end++);
            return end;
        }
    }

    /// <summary>The index within the shown part nearest to <paramref name="local"/> (the text component's local units).</summary>
    private int GetCharacterIndexFromPosition(Vector2 local)
    {
        if (TextComponent is not { } tc)
            return 0;
        TextGenerationSettings settings = LineSettings(tc);
        TextGenerator g = _measure ??= new TextGenerator();
        string shown = tc.Value;
        g.Populate(shown, settings);
        float x = local.X * settings.ScaleFactor;
        IReadOnlyList<UICharInfo> chars = g.Characters;
        int count = Math.Min(shown.Length, g.CharacterCountVisible);
        for (int i = 0; i < count; i++)
            if (x < chars[i].CursorPos.X + chars[i].CharWidth / 2)
                return i;
        return count;
    }

    /// <summary>What the caret graphic draws: the caret's or the selection's range within the shown text, and whether to draw.</summary>
    internal bool GetCaretRange(out int start, out int end, out bool selection)
    {
        int a = Math.Clamp(Math.Min(_anchor, _focus) - _drawStart, 0, _drawEnd - _drawStart);
        int b = Math.Clamp(Math.Max(_anchor, _focus) - _drawStart, 0, _drawEnd - _drawStart);
        selection = HasTextSelection;
        start = selection ? a : Math.Clamp(_focus - _drawStart, 0, _drawEnd - _drawStart);
        end = selection ? b : start;
        return _allowInput && IsActive() && (selection || _caretVisible) && (!selection || a != b);
    }

    #endregion

    #region Frame and lifecycle

    protected override void LateUpdate()
    {
        if (!_allowInput)
            return;
        _caret?.Follow();
        if (HasTextSelection || _caretBlinkRate <= 0f)
        {
            SetCaretVisible(true);
            return;
        }
        float period = 1f / _caretBlinkRate;
        SetCaretVisible((Time.UnscaledElapsed - _blinkStart) % period < period / 2);
    }

    private void EnsureCaret()
    {
        if (TextComponent is not { } tc || tc.Transform.Parent is not { } parent)
            return;
        if (_caret is { IsDestroyed: false } c && c.Transform.Parent == parent)
            return;
        foreach (Transform child in parent)
        {
            if (child.SceneObject.GetComponent<InputFieldCaret>() is { } existing && existing.Owner == this)
            {
                _caret = existing;
                return;
            }
        }
        var so = new SceneObject(SceneObject.Name + " Input Caret");
        RectTransform rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SetSiblingIndex(tc.Transform.GetSiblingIndex());
        _caret = so.AddComponent<InputFieldCaret>();
        _caret.Owner = this;
        _caret.RaycastTarget = false;
        _caret.Follow();
    }

    protected override void Awake()
    {
        base.Awake();
        if (_textComponent is { IsDestroyed: false } tc)
            tc.SupportRichText = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _drawStart = 0;
        EnsureCaret();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        MarkCaretDirty();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (_caret is { IsDestroyed: false } c)
            Destroy(c.SceneObject);
        base.OnDestroy();
    }

    #endregion
}
