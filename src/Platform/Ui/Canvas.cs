namespace ReefBounce.Platform;

/// <summary>Marks the root of a UI tree (the object named "Canvas"); its UI elements are drawn over the scene in hierarchy order.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Scene data: canvases with a higher order draw on top.</summary>
    public int SortingOrder;
}
