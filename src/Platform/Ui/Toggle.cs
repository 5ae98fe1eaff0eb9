namespace ReefBounce.Platform;

/// <summary>An on/off switch of the UI: released under the pointer it flips and tells its listeners the new value.</summary>
public sealed class Toggle : UiControl
{
    /// <summary>Scene data: on or off. Setting it from code tells no one.</summary>
    public bool IsOn;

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
