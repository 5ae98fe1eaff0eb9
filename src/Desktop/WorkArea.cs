namespace ReefBounce.Desktop;

/// <summary>
/// Fitting a requested window size to the screen: the window system's panels and the window's title bar take part of
/// the monitor, so a window may use the monitor's width and nine tenths of its height. A larger window is shrunk,
/// keeping its shape, to 85 % of the height (or 95 % of the width), never below the smallest window.
/// </summary>
public static class WorkArea
{
    public const float UsableHeight = 0.9f;
    public const float FittedHeight = 0.85f;
    public const float FittedWidth = 0.95f;

    /// <summary>The size to open: the one asked for if it fits the monitor's work area, else the same shape made smaller.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight, int minWidth, int minHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0)
            return (width, height);
        if (width <= monitorWidth && height <= monitorHeight * UsableHeight)
            return (width, height);
        var scale = MathF.Min(monitorHeight * FittedHeight / height, monitorWidth * FittedWidth / width);
        // Never below the smallest window, on either side, keeping the shape as far as the minimum allows.
        scale = MathF.Max(scale, MathF.Max((float)minWidth / width, (float)minHeight / height));
        // The height in whole pixels first, and the width from it, so the shape is kept as closely as pixels allow.
        var fittedHeight = (int)MathF.Floor(height * scale + 1e-3f);
        return ((int)MathF.Round(fittedHeight * (float)width / height), fittedHeight);
    }
}
