namespace ReefBounce.Platform;

/// <summary>
/// A UI element the pointer can press: a button, a toggle, a text input. It needs a <see cref="UiRect"/> on its object;
/// the scene's <see cref="UiControls"/> decides which control is under the pointer and tells it when it is released.
/// </summary>
public abstract class UiControl : Behaviour
{
    /// <summary>Scene data: a control that is not interactable receives nothing, but still hides the ones below it.</summary>
    public bool Interactable = true;

    // A tint can only darken, so a resting control is a shade below full brightness and lights up under the mouse.

    /// <summary>Scene data: the tint of the control's own images while nothing happens to it.</summary>
    public Color NormalColor = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>Scene data: the tint while it is held down.</summary>
    public Color PressedColor = new(0.72f, 0.72f, 0.72f, 1f);

    /// <summary>Scene data: the tint while the pointer is over it.</summary>
    public Color HoverColor = Color.White;

    /// <summary>Scene data: the tint while it is not <see cref="Interactable"/>.</summary>
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// Scene data: while it is held down, the control and everything below it are drawn this much smaller about its
    /// pivot (1: not at all). Only the picture shrinks; the control takes the pointer over its whole rectangle.
    /// </summary>
    public float PressedScale = 0.94f;

    /// <summary>Scene data: while the pointer is over it (and not held), it and everything below it are drawn this much larger.</summary>
    public float HoverScale = 1.04f;

    /// <summary>The pointer went down on this control and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The pointer is over this control (and nothing above it takes the pointer).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>
    /// The tint of the control's own images (those on its object) for the state it is in: not interactable, else
    /// pressed, else hovered, else normal.
    /// </summary>
    public virtual Color CurrentColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    /// <summary>Live, interactable and with a rectangle: it may take the pointer.</summary>
    internal bool CanReceive => Interactable && IsActiveAndEnabled && !GameObject.IsDestroyPending && GetComponent<UiRect>() != null;

    /// <summary>The pointer went down and came up on this control.</summary>
    internal abstract void Released(UiControls controls);

    internal override void Activated()
    {
        var scene = GameObject.Scene;
        if (scene == null || GameObject.IsDestroyPending)
            return;
        scene.GetSystem(s => new UiControls(s));
    }

    internal override void Deactivated() => GameObject.Scene?.FindSystem<UiControls>()?.Forget(this);

    internal override void DestroyRequested() => Deactivated();

    /// <summary>
    /// Tells a value to the handlers from data, then to the listeners added in code, each in the order it was added.
    /// Copies: a handler may add or remove handlers while they run.
    /// </summary>
    internal void Tell<T>(List<ControlHandler<T>> handlers, List<Action<T>> listeners, T value)
    {
        if (handlers.Count > 0)
        {
            foreach (var handler in handlers.ToArray())
                handler?.Invoke(value);
        }
        if (listeners.Count > 0)
        {
            foreach (var listener in listeners.ToArray())
                CallListener(() => listener(value));
        }
    }

    /// <summary>Runs one listener; one that fails is logged and the rest still run.</summary>
    internal void CallListener(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            var name = IsDestroyed ? "(destroyed)" : Name;
            Log.Error($"a listener of {GetType().Name} on {name} failed: {e}");
        }
    }
}
