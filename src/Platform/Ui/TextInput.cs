using System.Globalization;

namespace ReefBounce.Platform;

/// <summary>
/// A one-line text field of the UI. Released under the pointer it takes the focus; while focused, typed text is
/// added (up to <see cref="CharacterLimit"/> characters), Backspace removes the last character, and Enter or a
/// release anywhere else ends the edit and tells the <see cref="AddEndEditListener"/> listeners the text.
/// </summary>
public sealed class TextInput : UiControl
{
    public const string BackspaceKey = "Backspace";
    public const string EnterKey = "Enter";

    /// <summary>Scene data: the text typed so far.</summary>
    public string Text = "";

    /// <summary>Scene data: shown while the text is empty.</summary>
    public string Placeholder = "";

    /// <summary>Scene data: the most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit;

    private readonly List<Action<string>> _endEdit = new();

    /// <summary>It has the focus: typing goes to it.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>What the field shows: the text, or the placeholder while the text is empty.</summary>
    public string DisplayText => Text.Length > 0 ? Text : Placeholder;

    /// <summary>Adds a listener told the text when an edit ends.</summary>
    public void AddEndEditListener(Action<string> listener) => _endEdit.Add(listener);

    public bool RemoveEndEditListener(Action<string> listener) => _endEdit.Remove(listener);

    internal override void Released(UiControls controls) => controls.Focus(this);

    internal void EndEdit()
    {
        IsFocused = false;
        var text = Text;
        foreach (var listener in _endEdit.ToArray())
            CallListener(() => listener(text));
    }

    /// <summary>Adds typed text, dropping control characters and whatever goes past the limit.</summary>
    internal void Type(string typed)
    {
        foreach (var ch in typed)
        {
            if (char.IsControl(ch))
                continue;
            if (CharacterLimit > 0 && Text.Length >= CharacterLimit)
                return;
            // A pair that makes one character goes in whole or not at all.
            if (char.IsHighSurrogate(ch) && CharacterLimit > 0 && Text.Length + 1 >= CharacterLimit)
                return;
            Text += ch;
        }
    }

    /// <summary>Removes the last character as the reader sees it (a surrogate pair or a letter with its marks).</summary>
    internal void Backspace()
    {
        if (Text.Length == 0)
            return;
        var starts = StringInfo.ParseCombiningCharacters(Text);
        Text = Text[..starts[^1]];
    }
}
