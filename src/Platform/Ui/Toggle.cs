namespace ReefBounce.Platform;

/// <summary>
/// An on/off switch of the UI: released under the pointer it flips and tells its handlers from data
/// (<see cref="OnValueChanged"/>), then its listeners, the new value. Its mark (<see cref="Graphic"/>) is drawn while
/// it is on; nothing has to switch the mark's image on or off.
/// </summary>
public sealed class Toggle : UiControl
{
    /// <summary>Scene data: on or off. Setting it from code tells no one.</summary>
    public bool IsOn;

    /// <summary>Scene data: the mark shown while the toggle is on (a tick, a lit dot); hidden while it is off.</summary>
    public Image? Graphic;

    /// <summary>Scene data: the script methods (PointerUp… or OnClick…, taking the new value or nothing) called when it flips.</summary>
    public List<ControlHandler<bool>> OnValueChanged = new();

    private readonly List<Action<bool>> _listeners = new();

    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    public bool RemoveListener(Action<bool> listener) => _listeners.Remove(listener);

    internal override void Released(UiControls controls)
    {
        IsOn = !IsOn;
        var value = IsOn;
        Tell(OnValueChanged, _listeners, value);
    }
}
