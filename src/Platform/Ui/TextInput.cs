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

    /// <summary>
    /// Scene data: the label that shows <see cref="DisplayText"/> (its own text is not used), kept inside the field's
    /// rectangle; none: a label on the field's own object, if it has one.
    /// </summary>
    public TextLabel? TextComponent;

    /// <summary>Scene data: the colour of the placeholder (the text itself has its label's colour).</summary>
    public Color PlaceholderColor = new(0.45f, 0.52f, 0.6f, 0.8f);

    /// <summary>Scene data: the tint of the field's own images while it has the focus.</summary>
    public Color FocusedColor = new(0.8f, 0.92f, 1f, 1f);

    private readonly List<Action<string>> _endEdit = new();

    public TextInput()
    {
        PressedScale = 1f; // a field does not sink under the finger or swell under the mouse; it lights up when it takes the focus
        HoverScale = 1f;
    }

    /// <summary>It has the focus: typing goes to it.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>What the field shows: the text, or the placeholder while the text is empty.</summary>
    public string DisplayText => Text.Length > 0 ? Text : Placeholder;

    /// <summary>The text is empty: the field shows the placeholder.</summary>
    public bool ShowsPlaceholder => Text.Length == 0;

    /// <summary>Not interactable, else pressed, else focused, else hovered, else normal.</summary>
    public override Color CurrentColor =>
        !Interactable ? DisabledColor : IsPressed ? PressedColor : IsFocused ? FocusedColor : IsHovered ? HoverColor : NormalColor;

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
