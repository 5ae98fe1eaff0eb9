using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// The rectangle of a UI element on the canvas. The canvas is 1080 × 1920 reference units, y up, origin
/// at its centre; a UI element's world position is its pivot point in those units, so scripts that move
/// UI elements (a coin flying to the counter) just move the transform.
/// </summary>
public sealed class UiRect : Component
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Scene data: width and height in canvas units, before the transform's scale.</summary>
    public Vector2 Size = new(100f, 100f);

    /// <summary>Scene data: the point of the rectangle that sits at the transform's position, (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>The rectangle in canvas units: bottom-left corner and size, scale applied.</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            var scale = Transform.LossyScale;
            var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y);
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
}
