using System.Globalization;

namespace ReefBounce.Platform;

/// <summary>
/// A one-line text field of the UI. Released under the pointer it takes the focus with its whole text selected, so
/// typing replaces it. While focused: typed text goes in at the caret (up to <see cref="CharacterLimit"/>
/// characters); Left and Right move the caret, Home and End take it to the ends, Backspace and Delete remove the
/// character before or after it (or the selection), and held they repeat; Enter (or the keypad's) or a release
/// anywhere else ends the edit, Tab ends it and moves on to the next field, Esc puts back the text it had when it
/// took the focus and lets the focus go without ending the edit. Each change of the text is told to
/// <see cref="OnValueChanged"/>, the end of an edit to <see cref="OnEndEdit"/> (handlers from data, then listeners).
/// </summary>
public sealed class TextInput : UiControl
{
    public const string BackspaceKey = "Backspace";
    public const string DeleteKey = "Delete";
    public const string EnterKey = "Enter";
    public const string KeypadEnterKey = "KpEnter";
    public const string TabKey = "Tab";
    public const string EscapeKey = "Escape";
    public const string LeftKey = "Left";
    public const string RightKey = "Right";
    public const string HomeKey = "Home";
    public const string EndKey = "End";

    /// <summary>Scene data: the text typed so far.</summary>
    public string Text = "";

    /// <summary>Scene data: shown while the text is empty.</summary>
    public string Placeholder = "";

    /// <summary>Scene data: the most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit;

    /// <summary>Scene data: what the field lets in.</summary>
    public ContentType ContentType = ContentType.Standard;

    /// <summary>
    /// Scene data: the label that shows <see cref="DisplayText"/> (its own text is not used), kept inside the field's
    /// rectangle; none: a label on the field's own object, if it has one.
    /// </summary>
    public TextLabel? TextComponent;

    /// <summary>Scene data: the colour of the placeholder (the text itself has its label's colour).</summary>
    public Color PlaceholderColor = new(0.45f, 0.52f, 0.6f, 0.8f);

    /// <summary>Scene data: the tint of the field's own images while it has the focus.</summary>
    public Color FocusedColor = new(0.8f, 0.92f, 1f, 1f);

    /// <summary>Scene data: handlers (PointerUp… or OnClick…, taking the text or nothing) told the text when an edit ends.</summary>
    public List<ControlHandler<string>> OnEndEdit = new();

    /// <summary>Scene data: handlers told the text whenever it changes while one types.</summary>
    public List<ControlHandler<string>> OnValueChanged = new();

    private readonly List<Action<string>> _endEdit = new();
    private readonly List<Action<string>> _changed = new();
    private string _atFocus = "";
    private int _caret;
    private int _anchor;

    public TextInput()
    {
        PressedScale = 1f; // a field does not sink under the finger or swell under the mouse; it lights up when it takes the focus
        HoverScale = 1f;
        // Fields sit on white panels, so lighting one to full white under the mouse would make its box vanish: it takes
        // a pale shade of the focus colour instead.
        HoverColor = new Color(0.86f, 0.92f, 0.96f, 1f);
    }

    /// <summary>It has the focus: typing goes to it.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>What the field shows: the text, or the placeholder while the text is empty.</summary>
    public string DisplayText => Text.Length > 0 ? Text : Placeholder;

    /// <summary>The text is empty: the field shows the placeholder.</summary>
    public bool ShowsPlaceholder => Text.Length == 0;

    /// <summary>The caret stands after this many characters of the text.</summary>
    public int CaretIndex => Math.Clamp(_caret, 0, Text.Length);

    /// <summary>The selected characters: from <see cref="SelectionStart"/>, <see cref="SelectionLength"/> of them (0: none).</summary>
    public int SelectionStart => Math.Min(CaretIndex, Math.Clamp(_anchor, 0, Text.Length));

    public int SelectionLength => Math.Abs(CaretIndex - Math.Clamp(_anchor, 0, Text.Length));

    /// <summary>The text as a whole number (spaces around it and a leading sign allowed), or null when it is not one.</summary>
    public int? IntValue =>
        int.TryParse(Text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>Not interactable, else pressed, else focused, else hovered, else normal.</summary>
    public override Color CurrentColor =>
        !Interactable ? DisabledColor : IsPressed ? PressedColor : IsFocused ? FocusedColor : IsHovered ? HoverColor : NormalColor;

    /// <summary>Adds a listener told the text when an edit ends.</summary>
    public void AddEndEditListener(Action<string> listener) => _endEdit.Add(listener);

    public bool RemoveEndEditListener(Action<string> listener) => _endEdit.Remove(listener);

    /// <summary>Adds a listener told the text whenever it changes while one types.</summary>
    public void AddChangeListener(Action<string> listener) => _changed.Add(listener);

    public bool RemoveChangeListener(Action<string> listener) => _changed.Remove(listener);

    internal override void Released(UiControls controls) => controls.Focus(this);

    /// <summary>The field took the focus: its whole text is selected and remembered for Esc.</summary>
    internal void Focused()
    {
        IsFocused = true;
        _atFocus = Text;
        _anchor = 0;
        _caret = Text.Length;
    }

    internal void EndEdit()
    {
        IsFocused = false;
        Tell(OnEndEdit, _endEdit, Text);
    }

    /// <summary>Esc: the text it had when it took the focus comes back, and the focus goes without an end of edit.</summary>
    internal void Cancel()
    {
        IsFocused = false;
        if (Text != _atFocus)
            Change(_atFocus, _atFocus.Length);
    }

    /// <summary>
    /// Adds typed text at the caret in place of the selection, dropping control characters, what the content type
    /// refuses and whatever goes past the limit. When nothing typed is taken the selection stays: a wrong key does not
    /// wipe the field.
    /// </summary>
    internal void Type(string typed)
    {
        var text = Text;
        var caret = CaretIndex;
        if (SelectionLength > 0)
        {
            text = text.Remove(SelectionStart, SelectionLength);
            caret = SelectionStart;
        }
        var changed = false;
        for (var i = 0; i < typed.Length; i++)
        {
            var ch = typed[i];
            if (char.IsControl(ch) || char.IsLowSurrogate(ch))
                continue;
            var piece = char.IsHighSurrogate(ch) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? typed.Substring(i++, 2) : ch.ToString();
            if (char.IsHighSurrogate(ch) && piece.Length == 1)
                continue; // half a pair is not a character
            // A pair that makes one character goes in whole or not at all.
            if (CharacterLimit > 0 && text.Length + piece.Length > CharacterLimit)
                break;
            if (ContentType == ContentType.Integer && !Allowed(text, caret, ch))
                continue;
            text = text.Insert(caret, piece);
            caret += piece.Length;
            changed = true;
        }
        if (changed)
            Change(text, caret);
    }

    /// <summary>Removes the selection, or the character before the caret as the reader sees it (a surrogate pair or a letter with its marks).</summary>
    internal void Backspace()
    {
        if (DeleteSelection())
            return;
        var caret = CaretIndex;
        if (caret == 0)
            return;
        var before = PreviousStop(Text, caret);
        Change(Text.Remove(before, caret - before), before);
    }

    /// <summary>Removes the selection, or the character after the caret.</summary>
    internal void Delete()
    {
        if (DeleteSelection())
            return;
        var caret = CaretIndex;
        if (caret >= Text.Length)
            return;
        var after = NextStop(Text, caret);
        Change(Text.Remove(caret, after - caret), caret);
    }

    /// <summary>Left or right by one character; with a selection, to its start or end.</summary>
    internal void Move(int direction)
    {
        var caret = CaretIndex;
        if (SelectionLength > 0)
            caret = direction < 0 ? SelectionStart : SelectionStart + SelectionLength;
        else if (direction < 0 && caret > 0)
            caret = PreviousStop(Text, caret);
        else if (direction > 0 && caret < Text.Length)
            caret = NextStop(Text, caret);
        _caret = _anchor = caret;
    }

    internal void MoveTo(int index) => _caret = _anchor = Math.Clamp(index, 0, Text.Length);

    private bool DeleteSelection()
    {
        if (SelectionLength == 0)
            return false;
        var start = SelectionStart;
        Change(Text.Remove(start, SelectionLength), start);
        return true;
    }

    private void Change(string text, int caret)
    {
        _caret = _anchor = caret;
        if (text == Text)
            return;
        Text = text;
        Tell(OnValueChanged, _changed, text);
    }

    /// <summary>What a whole number may hold as it is typed: digits, spaces, and a sign with nothing but spaces before it and no sign after it.</summary>
    private static bool Allowed(string text, int at, char ch)
    {
        if (ch is >= '0' and <= '9' or ' ')
            return true;
        if (ch is not ('-' or '+'))
            return false;
        for (var i = 0; i < at; i++)
        {
            if (text[i] != ' ')
                return false;
        }
        for (var i = at; i < text.Length; i++)
        {
            if (text[i] is '-' or '+')
                return false;
        }
        return true;
    }

    private static int PreviousStop(string text, int index)
    {
        var stop = 0;
        foreach (var start in StringInfo.ParseCombiningCharacters(text))
        {
            if (start >= index)
                break;
            stop = start;
        }
        return stop;
    }

    private static int NextStop(string text, int index)
    {
        foreach (var start in StringInfo.ParseCombiningCharacters(text))
        {
            if (start > index)
                return start;
        }
        return text.Length;
    }
}
