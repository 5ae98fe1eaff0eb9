namespace ReefBounce.Platform;

/// <summary>
/// A button of the UI: released under the pointer it calls its handlers from data (<see cref="OnRelease"/>), then
/// those added in code, each in the order it was added.
/// </summary>
public sealed class Button : UiControl
{
    /// <summary>Scene data: the script methods (PointerUp… or OnClick…) called when the button is released.</summary>
    public List<ControlHandler> OnRelease = new();

    /// <summary>Scene data: the tint while nothing happens to it.</summary>
    public Color NormalColor = Color.White;

    /// <summary>Scene data: the tint while it is held down.</summary>
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Scene data: the tint while the pointer is over it.</summary>
    public Color HoverColor = new(0.96f, 0.96f, 0.96f, 1f);

    private readonly List<Action> _listeners = new();

    /// <summary>The tint for the state it is in: pressed, else hovered, else normal.</summary>
    public Color CurrentColor => IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    /// <summary>Adds a handler called after the ones from data; the same handler added twice runs twice.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes one registration of the handler; false when it was not there.</summary>
    public bool RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    internal override void Released(UiControls controls)
    {
        // Copies: a handler may add or remove handlers while they run.
        foreach (var handler in OnRelease.ToArray())
            handler?.Invoke();
        foreach (var listener in _listeners.ToArray())
            CallListener(listener);
    }
}
