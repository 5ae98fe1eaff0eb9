using System.Numerics;
using Raylib_cs;
using ReefBounce.Platform;
using RColor = Raylib_cs.Color;

namespace ReefBounce.Desktop;

/// <summary>Draws the UI canvas over the scene, scaled uniformly into the letterboxed picture.</summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>Lines of a label are this many times its font size apart.</summary>
    public const float LineSpacing = 1.2f;

    private readonly UiDrawList _list = new();
    private readonly UiFont _font;
    private readonly LogBook _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly List<string> _lines = new();
    private readonly ShapeTextures _shapes = new();

    public UiRenderer(UiFont font, LogBook log)
    {
        _font = font;
        _log = log;
    }

    public UiFont Font => _font;

    public void Draw(Scene scene, Viewport viewport)
    {
        if (viewport.Width <= 0 || viewport.Height <= 0)
            return;
        var items = _list.Build(scene);
        foreach (var item in items)
        {
            if (item.Label != null)
                _font.Require(item.Label.Text);
        }
        _font.Update(viewport.CanvasScale);

        Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        foreach (var item in items)
        {
            if (item.Kind == UiItemKind.Text)
                DrawText(item, viewport);
            else
                DrawRect(item, viewport);
        }
        Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is Texture2D t)
                Raylib.UnloadTexture(t);
        }
        _textures.Clear();
        _shapes.Dispose();
    }

    private void DrawRect(in UiItem item, Viewport viewport)
    {
        var scale = viewport.CanvasScale;
        var color = ToRaylib(item.Color);
        var (topLeft, size) = Letterbox.CanvasRectToWindow(item.Min, item.Size, viewport);
        var texture = item.Sprite != null ? TextureOf(item.Sprite) : null;

        if (item.Angle != 0f)
        {
            // Turned about the object's position; rounded corners are left out for turned shapes.
            var origin = Letterbox.CanvasToWindow(item.Origin, viewport);
            var offset = origin - topLeft;
            var dest = new Rectangle(origin.X, origin.Y, size.X, size.Y);
            if (texture is Texture2D turned)
                Raylib.DrawTexturePro(turned, SourceOf(turned, item), dest, offset, -item.Angle, color);
            else
                _shapes.TurnedRect(dest, offset, -item.Angle, color);
            return;
        }

        var rect = new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
        if (texture is Texture2D t)
        {
            Raylib.DrawTexturePro(t, SourceOf(t, item), rect, Vector2.Zero, 0f, color);
            return;
        }
        _shapes.RoundedRect(rect, item.CornerRadius * scale, color);
    }

    /// <summary>The part of the sprite shown: all of it, or the left share of a fill.</summary>
    private static Rectangle SourceOf(Texture2D texture, in UiItem item) =>
        new(0, 0, texture.Width * Math.Clamp(item.Shown, 0f, 1f), texture.Height);

    private void DrawText(in UiItem item, Viewport viewport)
    {
        var label = item.Label!;
        var scale = viewport.CanvasScale;
        var pixelSize = label.FontSize * scale;
        if (pixelSize < 1f)
            return;
        var (topLeft, size) = Letterbox.CanvasRectToWindow(item.Min, item.Size, viewport);

        SplitLines(label.Text);
        var lineHeight = pixelSize * LineSpacing;
        var blockHeight = pixelSize + lineHeight * (_lines.Count - 1);
        var top = topLeft.Y + (size.Y - blockHeight) / 2f;
        var outline = label.Outline * scale;
        var fill = ToRaylib(label.Color);
        var rim = ToRaylib(label.OutlineColor);

        // The rim of every line first, so that one line's rim never covers the letters of the next.
        for (var pass = outline > 0f && label.OutlineColor.A > 0f ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < _lines.Count; i++)
            {
                var line = _lines[i];
                if (line.Length == 0)
                    continue;
                var width = _font.Measure(line, pixelSize).X;
                var x = label.Align switch
                {
                    TextAlign.Left => topLeft.X,
                    TextAlign.Right => topLeft.X + size.X - width,
                    _ => topLeft.X + (size.X - width) / 2f,
                };
                // Whole pixels keep the letters sharp.
                var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
                if (pass == 0)
                    DrawRim(line, at, pixelSize, outline, rim);
                else if (label.Color.A > 0f)
                    _font.Draw(line, at, pixelSize, fill);
            }
        }
    }

    /// <summary>An outline: the text drawn in the rim colour around a circle of the outline's radius.</summary>
    private void DrawRim(string line, Vector2 at, float pixelSize, float radius, RColor color)
    {
        var steps = radius > 2.5f ? 16 : 8;
        for (var k = 0; k < steps; k++)
        {
            var a = k * (2f * MathF.PI / steps);
            _font.Draw(line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, pixelSize, color);
        }
    }

    private void SplitLines(string text)
    {
        _lines.Clear();
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '\n')
                continue;
            var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            _lines.Add(text[start..end]);
            start = i + 1;
        }
        _lines.Add(text[start..]);
    }

    private Texture2D? TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Path, out var cached))
            return cached;
        Texture2D? texture = null;
        if (sprite.File != null)
        {
            var loaded = Raylib.LoadTexture(sprite.File);
            if (loaded.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref loaded);
                Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                texture = loaded;
            }
            else
            {
                _log.Write(LogLevel.Error, $"sprite {sprite.Path}: cannot load {sprite.File}");
            }
        }
        else
        {
            _log.Write(LogLevel.Error, $"sprite {sprite.Path} has no image file; drawn as a plain shape");
        }
        _textures[sprite.Path] = texture;
        return texture;
    }

    public static RColor ToRaylib(Platform.Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));
}
