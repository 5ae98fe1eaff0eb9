namespace ReefBounce.Platform;

/// <summary>
/// An on/off switch of the UI: released under the pointer it flips and tells its listeners the new value. Its mark
/// (<see cref="Graphic"/>) is drawn while it is on; nothing has to switch the mark's image on or off.
/// </summary>
public sealed class Toggle : UiControl
{
    /// <summary>Scene data: on or off. Setting it from code tells no one.</summary>
    public bool IsOn;

    /// <summary>Scene data: the mark shown while the toggle is on (a tick, a lit dot); hidden while it is off.</summary>
    public Image? Graphic;

    private readonly List<Action<bool>> _listeners = new();

    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    public bool RemoveListener(Action<bool> listener) => _listeners.Remove(listener);

    internal override void Released(UiControls controls)
    {
        IsOn = !IsOn;
        var value = IsOn;
        foreach (var listener in _listeners.ToArray())
            CallListener(() => listener(value));
    }
}
