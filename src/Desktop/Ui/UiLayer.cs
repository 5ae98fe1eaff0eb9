using System.Numerics;
using Raylib_cs;
using ReefBounce.Desktop.Rendering;
using RColor = Raylib_cs.Color;

namespace ReefBounce.Desktop;

/// <summary>
/// The UI's picture kept from one frame to the next: drawn once into a window-sized picture of its own (premultiplied
/// colour and coverage) and laid over the 3D scene with one textured draw a frame, only where it holds anything. On a
/// software renderer every blended pixel costs, and a panel's dim, its pictures and their outlined texts are several
/// layers deep; shown from here they cost one.
/// </summary>
/// <remarks>
/// Drawing into the picture: the colour is weighted by its alpha and the alpha is laid over the alpha there, so that
/// laying the picture over the scene with premultiplied blending gives the pixels that drawing each item straight onto
/// the scene gives, to the rounding of a byte. After drawing, the picture is read back once and cut into tiles of
/// <see cref="TileSize"/> pixels: the tiles where it is wholly clear are left out when it is shown.
/// </remarks>
public sealed unsafe class UiLayer : IDisposable
{
    /// <summary>The side of the squares the picture is shown in; squares it leaves clear are not drawn.</summary>
    public const int TileSize = 32;

    private readonly List<TileSpans.Span> _spans = new();
    private RenderTexture2D _target;
    private readonly Shader _plain;
    private Shader _copy;
    private bool _holds;

    /// <param name="plain">The program that fills with the vertex colour alone (<see cref="ShapeTextures.Plain"/>), borrowed:
    /// every program costs a software renderer its compiled code for the whole run.</param>
    public UiLayer(Shader plain)
    {
        _plain = plain;
    }

    /// <summary>Does it hold the picture of the UI as last drawn into it?</summary>
    public bool Holds => _holds;

    /// <summary>Pictures drawn into it since the start.</summary>
    public int Captures { get; private set; }

    /// <summary>The window pixels it covers when shown: those of plain colour and those copied from the picture.</summary>
    public (long Plain, long Copied) ShownPixels
    {
        get
        {
            long plain = 0, copied = 0;
            foreach (var span in _spans)
            {
                if (span.Flat)
                    plain += (long)span.Width * span.Height;
                else
                    copied += (long)span.Width * span.Height;
            }
            return (plain, copied);
        }
    }

    /// <summary>The rectangles it is shown in.</summary>
    public int SpanCount => _spans.Count;

    /// <summary>The picture no longer shows the UI.</summary>
    public void Drop() => _holds = false;

    /// <summary>Starts drawing the UI into the picture, window-sized and cleared; draw the items, then <see cref="EndCapture"/>.</summary>
    public void BeginCapture(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = ColourTarget.Load(width, height);
        }
        GlDriver.FinishBeforeTargetChange();
        Resume();
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
    }

    /// <summary>Draws into the picture again after something else was drawn into another (the clip is the caller's to put back).</summary>
    public void Resume()
    {
        Raylib.BeginTextureMode(_target);
        LabelImages.BlendPremultiplied();
    }

    /// <summary>The picture is drawn: back to the window, and the tiles it leaves clear are found.</summary>
    public void EndCapture()
    {
        Captures++;
        Finish();
        _holds = true;
    }

    /// <summary>
    /// Ends a picture drawn only to use the drawing once (see <see cref="UiRenderer.WarmUp"/>): it is read back and
    /// cut as a real one is, and one tile of each kind is laid over the window, clear; then it is dropped.
    /// </summary>
    public void EndWarmUp()
    {
        Finish();
        LoadShaders();
        _spans.Clear();
        _spans.Add(new TileSpans.Span(0, 0, 1, 1, true, 0u));
        _spans.Add(new TileSpans.Span(0, 0, 1, 1, false, 0u));
        _holds = true;
        Show();
        Rlgl.DrawRenderBatchActive();
        _spans.Clear();
        _holds = false;
    }

    private void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        GlDriver.FinishBeforeTargetChange();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null)
                TileSpans.Whole(_target.Texture.Width, _target.Texture.Height, _spans); // not readable as bytes: shown whole
            else
                TileSpans.Find(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, TileSize, bottomUp: true, _spans);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Lays the picture over what the window shows, where it holds anything.</summary>
    public void Show()
    {
        if (!_holds || _spans.Count == 0)
            return;
        LoadShaders();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Tiles of one colour need no texture: on a software renderer every texture read costs.
        Raylib.BeginShaderMode(_plain);
        foreach (var span in _spans)
        {
            if (span.Flat)
                Raylib.DrawRectangleRec(new Rectangle(span.X, span.Y, span.Width, span.Height), Rgba(span.Rgba));
        }
        Raylib.EndShaderMode();
        var texture = _target.Texture;
        Raylib.BeginShaderMode(_copy);
        foreach (var span in _spans)
        {
            if (span.Flat)
                continue;
            // A picture drawn into is stored bottom up: its rows are read turned over.
            var source = new Rectangle(span.X, texture.Height - span.Y - span.Height, span.Width, -span.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(span.X, span.Y, span.Width, span.Height), Vector2.Zero, 0f, RColor.White);
        }
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>The copying program of <see cref="Show"/>: it gives what raylib's own gives for white vertices (its texel times 1) with less work.</summary>
    private void LoadShaders()
    {
        if (_copy.Id == 0)
            _copy = Raylib.LoadShaderFromMemory(null, CopyShader);
    }

    /// <summary>The texel alone (raylib's shader multiplies it by white).</summary>
    private const string CopyShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private static RColor Rgba(uint rgba) => new((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));

    public void Dispose()
    {
        if (_copy.Id != 0)
            Raylib.UnloadShader(_copy);
        _copy = default;
        Release();
    }

    private void Release()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = default;
        _holds = false;
        _spans.Clear();
    }
}
