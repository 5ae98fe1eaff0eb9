namespace ReefBounce.Platform;

/// <summary>
/// How a text is laid out in its rectangle (see <see cref="TextFit"/>): the font size used, the lines, the block's
/// width and height with the rim (canvas units), and whether it fits.
/// </summary>
public sealed record TextLayout(float FontSize, IReadOnlyList<string> Lines, float Width, float Height, bool Fits);
