namespace ReefBounce.SpriteGen;

/// <summary>The colours the set shares, so the icons sit together.</summary>
public static class Palette
{
    /// <summary>The dark outline of everything drawn over the sea: a deep navy, not black.</summary>
    public static readonly Rgba Ink = Rgba.Hex(0x1B2547);

    /// <summary>Drop shadows under the shapes.</summary>
    public static readonly Rgba Shadow = Rgba.Hex(0x06142A, 0.38f);

    public static readonly Rgba GoldPale = Rgba.Hex(0xFFF4A8);
    public static readonly Rgba GoldLight = Rgba.Hex(0xFFE25A);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC42E);
    public static readonly Rgba GoldDeep = Rgba.Hex(0xF39A1B);
    public static readonly Rgba GoldEdge = Rgba.Hex(0xD9780F);

    /// <summary>The outline of gold things: a warm orange-brown.</summary>
    public static readonly Rgba GoldInk = Rgba.Hex(0x86420E);

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Gloss = new(1, 1, 1, 0.6f);
}
