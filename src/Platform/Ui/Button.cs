namespace ReefBounce.Platform;

/// <summary>
/// A button of the UI: released under the pointer it calls its handlers from data (<see cref="OnRelease"/>), then
/// those added in code, each in the order it was added. Its tints for each state (<see cref="UiControl.NormalColor"/>,
/// <see cref="UiControl.PressedColor"/>, …) and its shrink while held are those every control has.
/// </summary>
public sealed class Button : UiControl
{
    /// <summary>Scene data: the script methods (PointerUp… or OnClick…) called when the button is released.</summary>
    public List<ControlHandler> OnRelease = new();

    /// <summary>
    /// Scene data: a sound played on the button's own audio source when it is released, for buttons whose handlers
    /// play none themselves. Without an audio source on the object it stays silent.
    /// </summary>
    public SoundClip? ClickSound;

    private readonly List<Action> _listeners = new();

    /// <summary>Adds a handler called after the ones from data; the same handler added twice runs twice.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes one registration of the handler; false when it was not there.</summary>
    public bool RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    internal override void Released(UiControls controls)
    {
        if (ClickSound != null)
            GetComponent<AudioSource>()?.PlayOneShot(ClickSound);
        // Copies: a handler may add or remove handlers while they run.
        foreach (var handler in OnRelease.ToArray())
            handler?.Invoke();
        foreach (var listener in _listeners.ToArray())
            CallListener(listener);
    }
}
