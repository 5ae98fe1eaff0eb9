using System.Numerics;

namespace ReefBounce.Desktop;

/// <summary>A rectangle of the window in pixels, origin at the top left, y down (as the window draws).</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>Pixels per canvas unit: the canvas fills the viewport exactly.</summary>
    public float CanvasScale => Width / Platform.UiRect.CanvasWidth;
}

/// <summary>
/// Fitting the game's 9:16 picture into a window of any shape, and moving points between the window
/// (pixels, y down), the platform's screen (origin bottom left, y up, 1080 × 1920 by default) and the
/// UI canvas (1080 × 1920 units, origin at the centre, y up).
/// </summary>
public static class Letterbox
{
    /// <summary>The picture's width over its height.</summary>
    public const float Aspect = Platform.UiRect.CanvasWidth / Platform.UiRect.CanvasHeight;

    /// <summary>The largest 9:16 rectangle that fits the window, centred; bars fill the rest.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Viewport(0, 0, 0, 0);
        if (windowWidth >= windowHeight * Aspect)
        {
            // Wider than the picture: bars left and right.
            var width = Math.Min(windowWidth, (int)MathF.Round(windowHeight * Aspect));
            return new Viewport((windowWidth - width) / 2, 0, width, windowHeight);
        }
        var height = Math.Min(windowHeight, (int)MathF.Round(windowWidth / Aspect));
        return new Viewport(0, (windowHeight - height) / 2, windowWidth, height);
    }

    /// <summary>
    /// A window pixel in the platform's screen coordinates (origin bottom left, y up). Points in the bars
    /// are moved to the nearest edge of the picture, so a drag that leaves it keeps its last place on the edge.
    /// </summary>
    public static Vector2 WindowToScreen(Vector2 window, Viewport viewport, float screenWidth, float screenHeight)
    {
        if (viewport.Width <= 0 || viewport.Height <= 0)
            return Vector2.Zero;
        var u = Math.Clamp((window.X - viewport.X) / viewport.Width, 0f, 1f);
        var v = Math.Clamp((window.Y - viewport.Y) / viewport.Height, 0f, 1f);
        return new Vector2(u * screenWidth, (1f - v) * screenHeight);
    }

    /// <summary>A point of the platform's screen as a window pixel: the inverse of <see cref="WindowToScreen"/>.</summary>
    public static Vector2 ScreenToWindow(Vector2 screen, Viewport viewport, float screenWidth, float screenHeight) =>
        new(viewport.X + screen.X / screenWidth * viewport.Width,
            viewport.Y + (1f - screen.Y / screenHeight) * viewport.Height);

    /// <summary>A canvas point (units, origin at the centre, y up) as a window pixel.</summary>
    public static Vector2 CanvasToWindow(Vector2 canvas, Viewport viewport)
    {
        var scale = viewport.CanvasScale;
        return new Vector2(
            viewport.X + (canvas.X + Platform.UiRect.CanvasWidth / 2f) * scale,
            viewport.Y + (Platform.UiRect.CanvasHeight / 2f - canvas.Y) * scale);
    }

    /// <summary>
    /// A canvas rectangle (bottom-left corner and size, y up) as a window rectangle (top-left corner and size, y down).
    /// </summary>
    public static (Vector2 TopLeft, Vector2 Size) CanvasRectToWindow(Vector2 min, Vector2 size, Viewport viewport)
    {
        var scale = viewport.CanvasScale;
        var topLeft = CanvasToWindow(new Vector2(min.X, min.Y + size.Y), viewport);
        return (topLeft, size * scale);
    }
}
