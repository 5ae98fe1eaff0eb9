using Raylib_cs;

namespace ReefBounce.Desktop;

/// <summary>
/// A picture to draw the UI into, with no depth buffer: the UI is drawn without the depth test, and raylib's own render
/// texture would carry a depth buffer as big as its colour (2 MB for a window-sized picture) that nothing reads.
/// </summary>
internal static class ColourTarget
{
    /// <summary>A framebuffer with one RGBA texture of this size; raylib's render texture (with depth) if the GL will not take it.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        var texture = framebuffer == 0 ? 0 : Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture != 0)
        {
            Rlgl.EnableFramebuffer(framebuffer);
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var complete = Rlgl.FramebufferComplete(framebuffer);
            Rlgl.DisableFramebuffer();
            if (complete)
            {
                return new RenderTexture2D
                {
                    Id = framebuffer,
                    Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
            }
            Rlgl.UnloadTexture(texture);
        }
        if (framebuffer != 0)
            Rlgl.UnloadFramebuffer(framebuffer);
        return Raylib.LoadRenderTexture(width, height);
    }
}
