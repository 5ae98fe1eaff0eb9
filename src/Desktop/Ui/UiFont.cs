using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using ReefBounce.Desktop.Rendering;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>
/// The bundled font, rasterised for the glyph set at a size that follows the window: about the size of the
/// biggest text on screen, with mipmaps and trilinear filtering for the smaller text. It is built again when the
/// window's scale moves far from the size it was built for, or when a label shows a character it lacks.
/// </summary>
/// <remarks>
/// The glyphs are rasterised and packed on another thread (only the upload of the atlas needs the window's
/// thread): the first build starts with the window, and later builds happen while the old font is still drawn.
/// The font file (about 3 MB) is held only for the first build; a later one reads it again.
/// </remarks>
public sealed unsafe class UiFont : IDisposable
{
    /// <summary>The canvas size the atlas is rasterised for: the HUD's big numbers; smaller text is scaled down.</summary>
    public const float ReferenceCanvasSize = 96f;

    /// <summary>Pixels of space around each glyph in the atlas, so that mipmaps do not bleed between glyphs.</summary>
    private const int Padding = 4;

    private readonly LogBook _log;
    private readonly string? _fontFile;
    private byte[]? _fileData;
    private readonly GlyphSet _glyphs;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private Font _font;
    private bool _loaded;
    private bool _owned;
    private bool _missingGlyphs;
    private bool _failed;
    private Task<Atlas>? _pending;

    public UiFont(string? fontFile, GlyphSet glyphs, LogBook log)
    {
        _glyphs = glyphs;
        _log = log;
        if (fontFile != null && File.Exists(fontFile))
        {
            _fileData = File.ReadAllBytes(fontFile);
            _fontFile = fontFile;
        }
        Metrics = _fileData != null ? FontMetrics.Parse(_fileData, out _) ?? FontMetrics.Approximate : FontMetrics.Approximate;
    }

    /// <summary>The font's character widths, read from the file: what texts are fitted to their rectangles with.</summary>
    public FontMetrics Metrics { get; }

    /// <summary>False when the font file was missing: texts use raylib's built-in font, which has only ASCII.</summary>
    public bool HasFile => _fontFile != null;

    public Font Font => _font;

    /// <summary>The pixel size the atlas was built at (0 before the first build).</summary>
    public int BuiltSize { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Counts the atlases installed: texts drawn with an earlier one may look different now.</summary>
    public int Builds { get; private set; }

    /// <summary>Starts rasterising the font for a window scale ahead of its first use.</summary>
    public void Prepare(float canvasScale)
    {
        if (HasFile && _pending == null && !_loaded)
            Start(PixelSizeFor(canvasScale));
    }

    /// <summary>Builds the font for the window's scale if it is missing, too far off, or lacks a character shown.</summary>
    public void Update(float canvasScale)
    {
        if (_pending is { IsCompleted: true } || (_pending != null && !_loaded))
            Install(_pending.GetAwaiter().GetResult()); // the first font is waited for; later ones are taken when ready
        if (!HasFile || _failed)
        {
            if (!_loaded)
                UseBuiltIn();
            return;
        }
        var wanted = PixelSizeFor(canvasScale);
        var resize = !_loaded || NeedsRebuild(BuiltSize, wanted);
        if (!resize && !_missingGlyphs)
            return;
        if (_pending != null)
            return; // a build is on its way; what it lacks is built after it
        Start(resize ? wanted : BuiltSize);
        if (!_loaded)
            Install(_pending!.GetAwaiter().GetResult());
    }

    /// <summary>Does the built font hold every character of the text?</summary>
    public bool Has(string text) => !_missingGlyphs && !_glyphs.Lacks(text);

    /// <summary>Notes the characters of a text about to be shown; new ones rebuild the font soon after.</summary>
    public void Require(string text)
    {
        if (_glyphs.Lacks(text) && _glyphs.Add(text))
            _missingGlyphs = true;
    }

    /// <summary>The atlas's pixel size for a canvas scale: a multiple of 8 between 32 and 256.</summary>
    public static int PixelSizeFor(float canvasScale)
    {
        var size = ReferenceCanvasSize * (float.IsFinite(canvasScale) ? canvasScale : 0.5f);
        return Math.Clamp((int)MathF.Round(size / 8f) * 8, 32, 256);
    }

    /// <summary>Rebuild only when the wanted size is a quarter bigger or a fifth smaller than the built one.</summary>
    public static bool NeedsRebuild(int built, int wanted) => built <= 0 || wanted > built * 1.25f || wanted < built * 0.8f;

    /// <summary>The advances raylib gives the characters when it rasterises the font at a pixel size (no window needed).</summary>
    public static float[] RasterAdvances(byte[] fontFile, int size, int[] codepoints)
    {
        var advances = new float[codepoints.Length];
        fixed (byte* file = fontFile)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, fontFile.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
                return advances;
            for (var i = 0; i < codepoints.Length; i++)
                advances[i] = glyphs[i].AdvanceX;
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return advances;
    }

    public Vector2 Measure(string line, float pixelSize)
    {
        fixed (byte* text = Utf8(line))
            return Raylib.MeasureTextEx(_font, (sbyte*)text, pixelSize, 0f);
    }

    public void Draw(string line, Vector2 position, float pixelSize, Raylib_cs.Color color)
    {
        fixed (byte* text = Utf8(line))
            Raylib.DrawTextEx(_font, (sbyte*)text, position, pixelSize, 0f, color);
    }

    public void Dispose()
    {
        if (_pending != null)
        {
            _pending.GetAwaiter().GetResult().Free();
            _pending = null;
        }
        Unload();
        _utf8.Clear();
    }

    /// <summary>Rasterises the glyph set at a size on the thread pool.</summary>
    private void Start(int size)
    {
        var codepoints = _glyphs.ToArray();
        var data = _fileData;
        var file = _fontFile!;
        _missingGlyphs = false;
        _pending = Task.Run(() => Atlas.Rasterise(data, file, size, codepoints));
    }

    /// <summary>On the window's thread: the atlas goes to the graphics card and the font is swapped.</summary>
    private void Install(Atlas atlas)
    {
        _pending = null;
        if (atlas.Glyphs == null || atlas.Image.Width == 0)
        {
            atlas.Free();
            _failed = true;
            if (_loaded)
            {
                // A later build: the font built before stays, without what it lacks.
                _log.Write(LogLevel.Error, $"the UI font could not be built again{atlas.Error}; texts keep the font built before");
                return;
            }
            _log.Write(LogLevel.Error, $"the UI font could not be built{atlas.Error}; texts use the built-in font");
            UseBuiltIn();
            return;
        }
        var upload = Stopwatch.StartNew();
        var texture = Rendering.MipChain.Upload(atlas.Image);
        if (atlas.Image.Format == PixelFormat.UncompressedGrayscale && !GlDriver.ReadAsWhiteCoverage(texture.Id))
        {
            // A GL that cannot read the one channel as coverage gets the two channels after all.
            Raylib.UnloadTexture(texture);
            atlas.Image = CoverageAtlas.ToGrayAlpha(atlas.Image);
            texture = Raylib.LoadTextureFromImage(atlas.Image);
        }
        Raylib.UnloadImage(atlas.Image);
        _fileData = null;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Unload();
        _font = new Font
        {
            BaseSize = atlas.Size,
            GlyphCount = atlas.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        _loaded = _owned = true;
        BuiltSize = atlas.Size;
        Builds++;
        _log.Write(LogLevel.Info, FormattableString.Invariant(
            $"UI font built: {atlas.Count} characters at {atlas.Size} px, atlas {texture.Width}x{texture.Height}, {atlas.Milliseconds:F0} ms (+{upload.Elapsed.TotalMilliseconds:F0} ms upload)"));
    }

    private void UseBuiltIn()
    {
        Unload();
        _font = Raylib.GetFontDefault();
        _loaded = true;
        _missingGlyphs = false;
        BuiltSize = _font.BaseSize;
        Builds++;
    }

    private void Unload()
    {
        if (_owned)
            Raylib.UnloadFont(_font);
        _owned = false;
        _loaded = false;
    }

    /// <summary>The text as zero-terminated UTF-8, kept so that drawing the same labels every frame makes no garbage.</summary>
    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
            return bytes;
        if (_utf8.Count > 512)
            _utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    /// <summary>Glyphs rasterised and packed into one image, not yet on the graphics card.</summary>
    private sealed class Atlas
    {
        public int Size;
        public int Count;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Image;
        public double Milliseconds;

        /// <summary>Why the font file could not be read again, for the log ("" when it was read).</summary>
        public string Error = "";

        /// <summary>
        /// Only memory work (no graphics calls), so it may run on any thread. Without <paramref name="fontFile"/>'s
        /// bytes the file at <paramref name="path"/> is read again.
        /// </summary>
        public static Atlas Rasterise(byte[]? fontFile, string path, int size, int[] codepoints)
        {
            var started = Stopwatch.StartNew();
            var atlas = new Atlas { Size = size, Count = codepoints.Length };
            try
            {
                fontFile ??= File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                atlas.Error = $" ({path} could not be read again: {e.Message})";
                return atlas;
            }
            fixed (byte* file = fontFile)
            fixed (int* points = codepoints)
                atlas.Glyphs = Raylib.LoadFontData(file, fontFile.Length, size, points, codepoints.Length, FontType.Default);
            if (atlas.Glyphs != null)
            {
                Rectangle* recs = null;
                // Skyline packing fills the atlas tighter than rows do: a smaller texture to upload.
                atlas.Image = Raylib.GenImageFontAtlas(atlas.Glyphs, &recs, codepoints.Length, size, Padding, 1);
                atlas.Recs = recs;
                // Each glyph's own picture is in the atlas now, and drawing reads only the atlas, the rectangles and
                // the glyphs' offsets and advances: the pictures (half a megabyte for the game's characters) go.
                for (var i = 0; i < codepoints.Length; i++)
                {
                    Raylib.UnloadImage(atlas.Glyphs[i].Image);
                    atlas.Glyphs[i].Image = default;
                }
                var image = atlas.Image;
                CoverageAtlas.CutEmptyRows(ref image, new ReadOnlySpan<Rectangle>(recs, codepoints.Length), Padding);
                // The smaller copies for far-away text are made here too, not by the graphics driver on the window's thread.
                Raylib.ImageMipmaps(&image);
                atlas.Image = CoverageAtlas.ToCoverage(image);
            }
            atlas.Milliseconds = started.Elapsed.TotalMilliseconds;
            return atlas;
        }

        /// <summary>Gives back memory of an atlas that was never installed.</summary>
        public void Free()
        {
            if (Glyphs != null)
                Raylib.UnloadFontData(Glyphs, Count);
            if (Recs != null)
                Raylib.MemFree(Recs);
            if (Image.Width > 0)
                Raylib.UnloadImage(Image);
            Glyphs = null;
            Recs = null;
            Image = default;
        }
    }
}
