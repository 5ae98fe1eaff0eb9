using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// The rectangle of a UI element on the canvas. The canvas is 1080 × 1920 reference units, y up, origin
/// at its centre; a UI element's world position is its pivot point in those units, so scripts that move
/// UI elements (a coin flying to the counter) just move the transform.
/// <para>
/// Anchors tie the element to a point of its parent's rectangle (the canvas when the parent is the object with the
/// <see cref="Canvas"/>): (0, 0) is the parent's bottom-left corner, (1, 1) its top right, and the default (0.5, 0.5)
/// its centre. <see cref="AnchoredPosition"/> is the pivot's offset from that anchor point. Where the two anchors
/// differ on an axis the element stretches with the parent on it and <see cref="Size"/> on that axis is added to the
/// span between them (−40 leaves a 20-unit margin on each side).
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Scene data: width and height in canvas units, before the transform's scale; on a stretched axis, what is added to the anchors' span.</summary>
    public Vector2 Size = new(100f, 100f);

    /// <summary>Scene data: the point of the rectangle that sits at the transform's position, (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Scene data: the lower-left anchor, as a share of the parent's rectangle.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Scene data: the upper-right anchor, as a share of the parent's rectangle.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>Width and height before the transform's scale, stretched axes included.</summary>
    public Vector2 EffectiveSize
    {
        get
        {
            if (AnchorMin == AnchorMax)
                return Size;
            var parent = ParentSize(out _);
            return new Vector2(
                AnchorMin.X == AnchorMax.X ? Size.X : parent.X * (AnchorMax.X - AnchorMin.X) + Size.X,
                AnchorMin.Y == AnchorMax.Y ? Size.Y : parent.Y * (AnchorMax.Y - AnchorMin.Y) + Size.Y);
        }
    }

    /// <summary>The pivot's offset from the anchor point in the parent's rectangle, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set
        {
            var at = AnchorReference() + value;
            Transform.LocalPosition = new Vector3(at.X, at.Y, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The rectangle in canvas units: bottom-left corner and size, scale applied.</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            var scale = Transform.LossyScale;
            var own = EffectiveSize;
            var size = new Vector2(own.X * scale.X, own.Y * scale.Y);
            var p = Transform.Position;
            var min = new Vector2(p.X, p.Y) - Pivot * size;
            return (min, size);
        }
    }

    /// <summary>Does the canvas point lie inside the rectangle?</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var (min, size) = CanvasRect;
        return canvasPoint.X >= min.X && canvasPoint.Y >= min.Y && canvasPoint.X <= min.X + size.X && canvasPoint.Y <= min.Y + size.Y;
    }

    /// <summary>A point of the platform's screen (origin bottom left, y up) on the canvas.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen, float screenWidth, float screenHeight) =>
        new(screen.X / screenWidth * CanvasWidth - CanvasWidth / 2f, screen.Y / screenHeight * CanvasHeight - CanvasHeight / 2f);

    /// <summary>
    /// Where the anchor point (mixed by the pivot for stretched anchors) lies in the parent's local space, whose
    /// origin is the parent's pivot. No parent rectangle: the origin.
    /// </summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentSize(out var parentPivot);
        if (parent == Vector2.Zero)
            return Vector2.Zero;
        var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return (anchor - parentPivot) * parent;
    }

    /// <summary>The parent's size before scale: its rectangle, the canvas for the canvas root, nothing otherwise.</summary>
    private Vector2 ParentSize(out Vector2 pivot)
    {
        pivot = new Vector2(0.5f, 0.5f);
        var parent = Transform.Parent;
        if (parent == null)
            return Vector2.Zero;
        var rect = parent.GameObject.GetComponent<UiRect>();
        if (rect != null)
        {
            pivot = rect.Pivot;
            return rect.EffectiveSize;
        }
        return parent.GameObject.GetComponent<Canvas>() != null ? new Vector2(CanvasWidth, CanvasHeight) : Vector2.Zero;
    }
}
