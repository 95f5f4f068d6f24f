// A one-line (or multi-line) text field shown through a label. Clicking it selects it (the
// dispatcher's selection); while selected, typed text (Input.InputString: any Unicode characters
// the window delivers, Chinese through the system's input method included) is inserted at the
// caret, Backspace and Delete remove, the arrows, Home and End move the caret, Return submits
// (or adds a line with OnReturnKey.NewLine), Escape gives up the selection. A value saved under
// `savedAs` is loaded when the field starts and saved when it is submitted or deselected.
//
// onChange runs after every change of the value, onSubmit on Return (while the field is active).
// Without a value the label shows defaultText in its original colour.
using System.Text;
using Engine;

namespace Toolkit;

public class UIInput : UIWidgetContainer
{
    public enum InputType
    {
        Standard,
        AutoCorrect,
        Password,
    }

    public enum Validation
    {
        None,
        Integer,
        Float,
        Alphanumeric,
        Username,
        Name,
        Filename,
    }

    public enum OnReturnKey
    {
        Default,
        Submit,
        NewLine,
    }

    public delegate char OnValidate(string text, int charIndex, char addedChar);

    /// <summary>The field whose callbacks run right now.</summary>
    public static UIInput? current;

    /// <summary>The field that has the keyboard.</summary>
    public static UIInput? selection;

    public UILabel? label;
    public InputType inputType = InputType.Standard;
    public OnReturnKey onReturnKey = OnReturnKey.Default;
    public Validation validation = Validation.None;
    /// <summary>Most characters the value may hold (0: no limit).</summary>
    public int characterLimit;
    /// <summary>Preference key the value is kept under (empty: not kept).</summary>
    public string? savedAs;
    public Color activeTextColor = Color.White;
    public Color caretColor = new(1f, 1f, 1f, 0.8f);
    /// <summary>Select the whole text when the field gets the keyboard.</summary>
    public bool selectAllTextOnFocus = true;
    public List<EventDelegate> onSubmit = [];
    public List<EventDelegate> onChange = [];
    /// <summary>Asked for every typed character; return 0 to refuse it.</summary>
    public OnValidate? onValidate;

    // Interface additions: events sent on submit and on every change.
    public string? submitEventID;
    public string? changeEventID;

    [SerializeField] protected string mValue = "";
    [NonSerialized] protected string mDefaultText = "";
    [NonSerialized] protected Color mDefaultColor = Color.White;
    [NonSerialized] protected bool mStarted;
    [NonSerialized] protected int mCaret;
    [NonSerialized] protected int mSelectionStart;
    [NonSerialized] bool mLoading;

    /// <summary>Text shown while the value is empty.</summary>
    public string defaultText
    {
        get => mDefaultText;
        set
        {
            mDefaultText = value ?? "";
            UpdateLabel();
        }
    }

    /// <summary>The text; setting it validates it against the rules, applies the limit and runs
    /// onChange when it changed.</summary>
    public string value
    {
        get => mValue;
        set => Set(value, true);
    }

    public bool isSelected
    {
        get => ReferenceEquals(selection, this);
        set
        {
            if (!value)
            {
                if (isSelected) UICamera.SelectedObject = null;
            }
            else UICamera.SelectedObject = GameObject;
        }
    }

    /// <summary>The caret's place in the value (0..length).</summary>
    public int cursorPosition
    {
        get => isSelected ? mCaret : mValue.Length;
        set
        {
            mCaret = Boundary(mValue, value);
            mSelectionStart = mCaret;
            UpdateLabel();
        }
    }

    /// <summary>Start of the selected range (equal to the caret when nothing is selected).</summary>
    public int selectionStart
    {
        get => isSelected ? mSelectionStart : mValue.Length;
        set
        {
            mSelectionStart = Boundary(mValue, value);
            UpdateLabel();
        }
    }

    public void Set(string? text, bool notify = true)
    {
        text ??= "";
        text = Validate(text);
        if (characterLimit > 0) text = text[..IndexOfChar(text, characterLimit)];
        if (text == mValue) return;
        mValue = text;
        mCaret = Math.Min(mCaret, mValue.Length);
        mSelectionStart = Math.Min(mSelectionStart, mValue.Length);
        if (notify && !mLoading) ExecuteOnChange();
        UpdateLabel();
    }

    protected override void Start()
    {
        if (mStarted) return;
        mStarted = true;
        if (label is null) label = GetComponentInChildren<UILabel>();
        if (label is not null)
        {
            if (string.IsNullOrEmpty(mDefaultText)) mDefaultText = label.text;
            mDefaultColor = label.color;
        }
        if (!string.IsNullOrEmpty(savedAs))
        {
            mLoading = true;
            try { Set(Preferences.GetString(savedAs, mValue), false); }
            finally { mLoading = false; }
        }
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (isSelected) UICamera.SelectedObject = null;
    }

    protected virtual void OnSelect(bool isSelected)
    {
        if (isSelected)
        {
            if (!mStarted) Start();
            selection = this;
            mCaret = mValue.Length;
            mSelectionStart = selectAllTextOnFocus ? 0 : mCaret;
        }
        else if (ReferenceEquals(selection, this))
        {
            selection = null;
            SaveToPreferences(mValue);
        }
        UpdateLabel();
    }

    protected override void Update()
    {
        if (!isSelected) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            isSelected = false;
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // Default: a multi-line label takes a new line unless Control is held.
            bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
            bool newLine = onReturnKey == OnReturnKey.NewLine ||
                (onReturnKey == OnReturnKey.Default && label is not null && label.multiLine && label.maxLineCount != 1 && !ctrl);
            if (newLine) Insert("\n");
            else
            {
                Submit();
                return;
            }
        }
        if (!Input.AnyKeyDown && Input.InputString.Length == 0) return;
        if (Input.GetKeyDown(KeyCode.Delete)) DeleteForward();
        if (Input.GetKeyDown(KeyCode.LeftArrow)) cursorPosition = Previous(mValue, mCaret);
        if (Input.GetKeyDown(KeyCode.RightArrow)) cursorPosition = Next(mValue, mCaret);
        if (Input.GetKeyDown(KeyCode.Home)) cursorPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) cursorPosition = mValue.Length;
        TypeText(Input.InputString);
    }

    // Typed text in order: runs of characters are inserted, each '\b' deletes before the caret.
    void TypeText(string typed)
    {
        int from = 0;
        for (int i = 0; i <= typed.Length; i++)
        {
            if (i < typed.Length && typed[i] != '\b') continue;
            if (i > from) Insert(typed[from..i]);
            if (i < typed.Length) DeleteBack();
            from = i + 1;
        }
    }

    // Positions in the value are UTF-16 indices that never split a surrogate pair, so the caret,
    // the selection and deletion step over whole characters.
    static bool Splits(string s, int i) => i > 0 && i < s.Length && char.IsSurrogatePair(s[i - 1], s[i]);

    static int Boundary(string s, int i)
    {
        i = Math.Clamp(i, 0, s.Length);
        return Splits(s, i) ? i - 1 : i;
    }

    static int Previous(string s, int i) => i <= 0 ? 0 : Boundary(s, i - 1);

    static int Next(string s, int i)
    {
        if (i >= s.Length) return s.Length;
        return i + 1 < s.Length && char.IsSurrogatePair(s[i], s[i + 1]) ? i + 2 : i + 1;
    }

    /// <summary>Number of characters (code points) in <paramref name="s"/>.</summary>
    public static int CharCount(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i = Next(s, i)) n++;
        return n;
    }

    // The index at which the character number <paramref name="count"/> starts (or the length).
    static int IndexOfChar(string s, int count)
    {
        int i = 0;
        for (int n = 0; n < count && i < s.Length; n++) i = Next(s, i);
        return i;
    }

    /// <summary>Types text at the caret (replacing the selected range), character by character
    /// through the validation rules and the limit.</summary>
    public virtual void Insert(string text)
    {
        int start = Math.Min(mSelectionStart, mCaret), end = Math.Max(mSelectionStart, mCaret);
        var sb = new StringBuilder(mValue.Length + text.Length);
        sb.Append(mValue, 0, start);
        int caret = start;
        int kept = characterLimit > 0 ? CharCount(mValue[..start]) + CharCount(mValue[end..]) : 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (characterLimit > 0 && kept >= characterLimit) break;
            if (rune.IsBmp)
            {
                char c = (char)rune.Value;
                var before = sb.ToString();
                if (onValidate is not null) c = onValidate(before, caret, c);
                else if (validation != Validation.None) c = ValidateChar(before, caret, c);
                if (c == 0 || char.IsSurrogate(c)) continue;
                sb.Append(c);
                caret++;
            }
            else
            {
                // characters beyond the basic plane pass only where no rule applies
                if (onValidate is not null || validation != Validation.None) continue;
                sb.Append(rune.ToString());
                caret += 2;
            }
            kept++;
        }
        sb.Append(mValue, end, mValue.Length - end);
        mCaret = mSelectionStart = caret;
        Set(sb.ToString(), true);
        UpdateLabel();
    }

    void DeleteBack()
    {
        if (mSelectionStart != mCaret)
        {
            Insert("");
            return;
        }
        if (mCaret == 0) return;
        int c = Previous(mValue, mCaret);
        var text = mValue.Remove(c, mCaret - c);
        mCaret = mSelectionStart = c;
        Set(text, true);
        UpdateLabel();
    }

    void DeleteForward()
    {
        if (mSelectionStart != mCaret)
        {
            Insert("");
            return;
        }
        if (mCaret >= mValue.Length) return;
        Set(mValue.Remove(mCaret, Next(mValue, mCaret) - mCaret), true);
        UpdateLabel();
    }

    /// <summary>Runs onSubmit (while the field is active), saves the value, sends the submit event.</summary>
    public void Submit()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (current is null)
        {
            current = this;
            try { EventDelegate.Execute(onSubmit); }
            finally { current = null; }
        }
        SaveToPreferences(mValue);
        UIEventHooks.Send(submitEventID, GameObject, mValue, Name);
    }

    protected void ExecuteOnChange()
    {
        if (current is null && EventDelegate.IsValid(onChange))
        {
            current = this;
            try { EventDelegate.Execute(onChange); }
            finally { current = null; }
        }
        UIEventHooks.Send(changeEventID, GameObject, mValue, Name);
    }

    protected void SaveToPreferences(string val)
    {
        if (string.IsNullOrEmpty(savedAs)) return;
        if (string.IsNullOrEmpty(val)) Preferences.DeleteKey(savedAs);
        else Preferences.SetString(savedAs, val);
    }

    /// <summary>Shows the value (or the default text) on the label, with a caret while selected.</summary>
    public virtual void UpdateLabel()
    {
        if (label is null) return;
        bool selected = isSelected;
        string shown;
        if (string.IsNullOrEmpty(mValue) && !selected)
        {
            shown = mDefaultText;
            label.color = mDefaultColor;
        }
        else
        {
            int caret = Boundary(mValue, mCaret);
            if (inputType == InputType.Password)
            {
                caret = CharCount(mValue[..caret]);
                shown = new string('*', CharCount(mValue));
            }
            else shown = mValue;
            label.color = selected ? activeTextColor : mDefaultColor;
            if (selected) shown = shown[..caret] + "|" + shown[caret..];
        }
        label.text = shown;
    }

    /// <summary>The text with every character the rules refuse left out.</summary>
    protected string Validate(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (validation == Validation.None && onValidate is null) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = onValidate is not null ? onValidate(sb.ToString(), sb.Length, text[i]) : ValidateChar(sb.ToString(), sb.Length, text[i]);
            if (c != 0) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The character as the validation rule lets it in, or 0.</summary>
    protected char ValidateChar(string text, int pos, char ch)
    {
        switch (validation)
        {
            case Validation.Integer:
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                return '\0';
            case Validation.Float:
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                if (ch == '.' && !text.Contains('.')) return ch;
                return '\0';
            case Validation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case Validation.Username:
                if (char.IsAsciiLetterUpper(ch)) return char.ToLowerInvariant(ch);
                return char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch) ? ch : '\0';
            case Validation.Name:
            {
                char last = pos > 0 && pos <= text.Length ? text[pos - 1] : ' ';
                if (char.IsLetter(ch))
                {
                    if (last == ' ') return char.ToUpperInvariant(ch);
                    return char.ToLowerInvariant(ch);
                }
                if (ch == ' ' && last != ' ' && pos > 0) return ch;
                if (ch == '\'' && last != ' ' && last != '\'' && !text.Contains('\'')) return ch;
                return '\0';
            }
            case Validation.Filename:
                return Array.IndexOf(Path.GetInvalidFileNameChars(), ch) >= 0 || ch is ':' or '*' or '?' or '"' or '<' or '>' or '|' or '\\' or '/' ? '\0' : ch;
            default:
                return ch;
        }
    }
}
