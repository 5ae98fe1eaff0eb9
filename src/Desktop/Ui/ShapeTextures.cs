using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ReefBounce.Desktop;

/// <summary>
/// Smooth-edged shapes that do not rely on multisampling (a virtual screen has none): rounded rectangles are four
/// quarters of a soft-edged disc texture plus three plain rectangles, and turned rectangles are a square texture
/// with a soft rim. Texture filtering smooths the edges at any size.
/// </summary>
public sealed unsafe class ShapeTextures : IDisposable
{
    /// <summary>The disc texture's side in pixels: its quarters are the corners.</summary>
    public const int DiscSize = 256;

    /// <summary>The square texture's side; its outermost pixel ring fades out.</summary>
    public const int SquareSize = 64;

    private readonly Texture2D _disc;
    private readonly Texture2D _square;
    private readonly Shader _plain;

    /// <summary>The program that fills with the vertex colour alone, for others to draw with too (it stays this one's).</summary>
    public Shader Plain => _plain;

    public ShapeTextures()
    {
        _disc = Upload(Disc(DiscSize), DiscSize);
        _square = Upload(Square(SquareSize), SquareSize);
        _plain = Raylib.LoadShaderFromMemory(null, PlainShader);
    }

    /// <summary>A rounded rectangle (top-left corner and size in window pixels, y down).</summary>
    public void RoundedRect(Rectangle rect, float radius, RColor color)
    {
        // Whole pixels, so that the pieces meet without seams.
        var x = MathF.Round(rect.X);
        var y = MathF.Round(rect.Y);
        var w = MathF.Round(rect.X + rect.Width) - x;
        var h = MathF.Round(rect.Y + rect.Height) - y;
        if (w <= 0 || h <= 0)
            return;
        var r = MathF.Round(MathF.Min(radius, MathF.Min(w, h) / 2f));
        // A big plain area (a panel's dim) is filled by a program that reads no texture: on a software renderer that
        // is a fraction of the cost per pixel, for the same colour (raylib's own multiplies it by a white texel).
        var plain = w * h >= PlainFrom;
        if (r < 1f)
        {
            if (plain)
                Raylib.BeginShaderMode(_plain);
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color);
            if (plain)
                Raylib.EndShaderMode();
            return;
        }
        const float half = DiscSize / 2f;
        Raylib.DrawTexturePro(_disc, new Rectangle(0, 0, half, half), new Rectangle(x, y, r, r), Vector2.Zero, 0f, color);
        Raylib.DrawTexturePro(_disc, new Rectangle(half, 0, half, half), new Rectangle(x + w - r, y, r, r), Vector2.Zero, 0f, color);
        Raylib.DrawTexturePro(_disc, new Rectangle(0, half, half, half), new Rectangle(x, y + h - r, r, r), Vector2.Zero, 0f, color);
        Raylib.DrawTexturePro(_disc, new Rectangle(half, half, half, half), new Rectangle(x + w - r, y + h - r, r, r), Vector2.Zero, 0f, color);
        if (plain)
            Raylib.BeginShaderMode(_plain);
        if (w > 2 * r)
            Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2 * r, h), color);
        if (h > 2 * r)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y + r, r, h - 2 * r), color);
            Raylib.DrawRectangleRec(new Rectangle(x + w - r, y + r, r, h - 2 * r), color);
        }
        if (plain)
            Raylib.EndShaderMode();
    }

    /// <summary>Rounded rectangles of at least this many window pixels are filled without a texture (a change of program costs a draw).</summary>
    public const float PlainFrom = 40000f;

    /// <summary>The vertex colour alone: what raylib's own program gives for a white texel.</summary>
    public const string PlainShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>A rectangle turned by <paramref name="degrees"/> (clockwise on the window) about the point <paramref name="origin"/> of it.</summary>
    public void TurnedRect(Rectangle dest, Vector2 origin, float degrees, RColor color) =>
        Raylib.DrawTexturePro(_square, new Rectangle(0, 0, SquareSize, SquareSize), dest, origin, degrees, color);

    public void Dispose()
    {
        Raylib.UnloadTexture(_disc);
        Raylib.UnloadTexture(_square);
        Raylib.UnloadShader(_plain);
    }

    /// <summary>White RGBA pixels of a disc filling the square, its rim smoothed over one pixel.</summary>
    public static byte[] Disc(int size)
    {
        var pixels = new byte[size * size * 4];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                var a = Math.Clamp(c - d + 0.5f, 0f, 1f);
                Put(pixels, (y * size + x) * 4, a);
            }
        }
        return pixels;
    }

    /// <summary>White RGBA pixels of a square whose outer ring of pixels is half transparent.</summary>
    public static byte[] Square(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var rim = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                Put(pixels, (y * size + x) * 4, rim ? 0.5f : 1f);
            }
        }
        return pixels;
    }

    private static void Put(byte[] pixels, int i, float alpha)
    {
        pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
    }

    private static Texture2D Upload(byte[] pixels, int size)
    {
        // The smaller levels are made on the processor: the software renderer's way costs a program compiled on first use.
        var texture = Rendering.MipChain.Upload(Rendering.MipChain.Build(pixels, size, size), size, size);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
