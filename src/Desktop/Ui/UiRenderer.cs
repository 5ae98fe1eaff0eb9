using System.Numerics;
using Raylib_cs;
using ReefBounce.Platform;
using RColor = Raylib_cs.Color;

namespace ReefBounce.Desktop;

/// <summary>
/// Draws the UI canvas over the scene, scaled uniformly into the letterboxed picture: it turns the platform's walk of
/// the UI (<see cref="UiTree"/>, which decides what shows, where, in which state and with which fitted text) into
/// raylib calls.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>Lines of a label are this many times its font size apart.</summary>
    public const float LineSpacing = TextFit.LineSpacing;

    /// <summary>A text field's caret is this many canvas units wide.</summary>
    public const float CaretWidth = 4f;

    private readonly UiTree _tree = new();
    private readonly UiFont _font;
    private readonly LogBook _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly List<string> _lines = new();
    private readonly ShapeTextures _shapes = new();
    private readonly List<LabelImages.Line> _lineDraws = new();
    private readonly Dictionary<string, Raylib_cs.Image> _decoded = new(StringComparer.Ordinal);
    private Task<List<(string Path, Raylib_cs.Image Image)>>? _pendingDecode;
    private readonly LabelImages _labels;
    private readonly Action _resume;
    private readonly Action _resumeBlend;
    private readonly Action _resumeAhead;
    private readonly UiSnapshot _snapshot = new();
    private readonly UiLayer _layer;
    private bool _intoLayer;
    private Scene? _walkedFor;
    private readonly HashSet<string> _opaque = new(StringComparer.Ordinal);
    private int _preparedCount = -1;

    /// <summary>A caret's blink restarts whenever its field's text changes, so it shows while one types: the text and when it last changed, by label.</summary>
    private readonly Dictionary<TextLabel, (string Text, double Since, int Frame)> _carets = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _staleCarets = new();
    private int _frame;
    private (int X, int Y, int W, int H) _scissor;

    public UiRenderer(UiFont font, LogBook log)
    {
        _layer = new UiLayer(_shapes.Plain);
        _font = font;
        _log = log;
        _labels = new LabelImages(font);
        // After an outlined label's picture was drawn: back to the UI's target, its clip and its blending.
        _resume = () =>
        {
            if (_intoLayer)
                _layer.Resume();
            Raylib.BeginScissorMode(_scissor.X, _scissor.Y, _scissor.W, _scissor.H);
        };
        // After a picture was made ahead, past the UI's drawing: only the clip is put back as it was (none).
        _resumeAhead = () => { };
        _resumeBlend = () =>
        {
            if (_intoLayer)
                LabelImages.BlendPremultiplied();
            else
                Raylib.EndBlendMode();
        };
    }

    public UiFont Font => _font;

    /// <summary>
    /// Decodes the files of the pictures the game has loaded so far, on another thread (decoding needs no window);
    /// the next <see cref="Prepare"/> only uploads them. The start-up calls it once the game's first frame is made.
    /// </summary>
    public void DecodeAhead(ResourceStore store)
    {
        var sprites = store.Loaded<Sprite>().Where(s => s.File != null).ToList();
        _pendingDecode = Task.Run(() =>
        {
            var images = new List<(string, Raylib_cs.Image)>();
            foreach (var sprite in sprites)
            {
                var image = Decode(sprite.File!);
                if (image.Width > 0)
                    images.Add((sprite.Path, image));
            }
            return images;
        });
    }

    /// <summary>Waits for the pictures <see cref="DecodeAhead"/> decodes, if any, and keeps them for their upload.</summary>
    private void TakeDecoded()
    {
        if (_pendingDecode == null)
            return;
        foreach (var (path, image) in _pendingDecode.GetAwaiter().GetResult())
            _decoded[path] = image;
        _pendingDecode = null;
    }

    /// <summary>
    /// Uploads every picture the game has loaded but not shown yet (the panels of a result, a collected star), so
    /// that the frame that first shows one does not stall on its upload. Cheap when nothing new was loaded.
    /// </summary>
    public void Prepare(ResourceStore store)
    {
        TakeDecoded();
        if (store.LoadedCount == _preparedCount)
            return;
        _preparedCount = store.LoadedCount;
        // Each new picture is also drawn once, clear and into one pixel: a software renderer makes ready what it needs
        // for a texture the first time it is drawn with, and that is then not paid in the frame that first shows it.
        Raylib.BeginScissorMode(0, 0, 1, 1);
        foreach (var sprite in store.Loaded<Sprite>().ToList())
        {
            var known = _textures.ContainsKey(sprite.Path);
            if (TextureOf(sprite) is Texture2D texture && !known)
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 64, 64), Vector2.Zero, 0f, new RColor(0, 0, 0, 0));
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Draws the UI over what the window shows. A UI that came out the same for <see cref="StillFramesToKeep"/> frames
    /// is drawn once more into a kept picture (<see cref="UiLayer"/>), which is then shown alone while nothing in the
    /// walk changes; a UI that moves is drawn straight onto the window, item by item.
    /// </summary>
    public void Draw(Scene scene, Viewport viewport)
    {
        if (viewport.Width <= 0 || viewport.Height <= 0)
            return;
        var items = ReferenceEquals(_walkedFor, scene) ? _tree.Items : Walk(scene, viewport);
        _walkedFor = null;

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (_snapshot.Changed(scene, items, viewport, width, height, _font.Builds) || !Keeps)
        {
            _layer.Drop();
            DrawItems(items, viewport, intoLayer: false);
        }
        else if (!_layer.Holds && _snapshot.StillFrames >= StillFramesToKeep)
        {
            _layer.BeginCapture(width, height);
            DrawItems(items, viewport, intoLayer: true);
            _layer.EndCapture();
            _layer.Show();
            KeptFrames++;
        }
        else if (_layer.Holds)
        {
            _layer.Show();
            KeptFrames++;
            DrawAhead(scene, viewport);
        }
        else
        {
            DrawItems(items, viewport, intoLayer: false);
        }
    }

    /// <summary>
    /// In a frame the UI is shown from its kept picture (little to do), from the thirtieth on, draws one picture of an outlined label on a
    /// hidden panel (the failure panel's title and button), as the panel would show it: the frame that shows the panel
    /// then finds its pictures made instead of drawing them all at once. A panel shown in another size, text or
    /// language draws its own as before; a text set only when the panel is shown (why the level failed) waits for it.
    /// </summary>
    private void DrawAhead(Scene scene, Viewport viewport)
    {
        if (!ReferenceEquals(scene, _aheadScene) || _aheadVersion != ReefBounce.Game.LanguageScript.TableVersion || _aheadViewport != viewport)
        {
            if (!ReferenceEquals(scene, _aheadScene))
                _labels.ReleaseAhead();
            _aheadScene = scene;
            _aheadVersion = ReefBounce.Game.LanguageScript.TableVersion;
            _aheadViewport = viewport;
            _aheadRoots.Clear();
            _aheadWait = AheadAfterKeptFrames;
            foreach (var o in scene.Objects)
            {
                if (!o.ActiveSelf && !o.IsDestroyed && o.Transform.Parent is { } parent && parent.GameObject.ActiveInHierarchy &&
                    o.GetComponentInChildren<TextLabel>(includeInactive: true) != null)
                    _aheadRoots.Add(o);
            }
        }
        // Not in the first frames of a stage, which have the whole stage to draw and its first uses.
        if (_aheadRoots.Count == 0 || --_aheadWait > 0)
            return;
        while (_aheadRoots.Count > 0)
        {
            var root = _aheadRoots[^1];
            if (!root.ActiveSelf && !root.IsDestroyed)
            {
                // The texts the panel's keys give it when it is shown, given now.
                foreach (var key in root.GetComponentsInChildren<ReefBounce.Game.TextKeyScript>(includeInactive: true))
                    key.Apply();
                var items = _ahead.BuildHidden(scene, root, _font.Metrics);
                for (var i = 0; i < items.Count; i++)
                {
                    var item = items[i];
                    if (item.Kind != UiItemKind.Text || item.Label is not { Outline: > 0f } || !_font.Has(item.Text))
                        continue;
                    if (DrawText(item, viewport, ahead: true))
                        return; // one a frame
                }
            }
            _aheadRoots.RemoveAt(_aheadRoots.Count - 1);
        }
    }

    /// <summary>Frames shown from the kept picture, after a stage's start, before the hidden panels' pictures are made.</summary>
    private const int AheadAfterKeptFrames = 30;

    private readonly UiTree _ahead = new();
    private int _aheadWait;
    private readonly List<GameObject> _aheadRoots = new();
    private Scene? _aheadScene;
    private int _aheadVersion = -1;
    private Viewport _aheadViewport;

    /// <summary>
    /// Uses, once each and clear into one pixel, what the UI draws with: the plain and textured shapes and the font on
    /// the window, the same into the kept picture (which is made window-sized here), its read-back and cut, and its two
    /// programs laid over the window. A software renderer builds its code for each program and blending the first time
    /// it is drawn with (several milliseconds each); the start-up calls this while it waits for the game's first update,
    /// so that the frame that first keeps the UI's picture or first shows a panel does not pay for it.
    /// </summary>
    public void WarmUp(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        Raylib.BeginScissorMode(0, 0, 1, 1);
        WarmUpItems();
        Raylib.EndScissorMode();
        _layer.BeginCapture(width, height);
        Raylib.BeginScissorMode(0, 0, 1, 1);
        WarmUpItems();
        Raylib.EndScissorMode();
        _layer.EndWarmUp();
    }

    private void WarmUpItems()
    {
        var clear = new RColor(0, 0, 0, 0);
        var big = MathF.Ceiling(MathF.Sqrt(ShapeTextures.PlainFrom));
        _shapes.RoundedRect(new Rectangle(0, 0, big, big), 8f, clear); // the disc's corners and the plain program
        _shapes.RoundedRect(new Rectangle(0, 0, 8, 8), 0f, clear); // raylib's own, untextured
        _shapes.TurnedRect(new Rectangle(0, 0, 8, 8), Vector2.Zero, 10f, clear);
        _font.Draw("0", Vector2.Zero, 16f, clear);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Walks this frame's UI ahead of the 3D scene: true when a picture of it covers the whole viewport with opaque
    /// pixels (the reward scenes' backgrounds), so that nothing drawn under it could show. The next <see cref="Draw"/>
    /// draws this walk.
    /// </summary>
    public bool HidesScene(Scene scene, Viewport viewport)
    {
        if (viewport.Width <= 0 || viewport.Height <= 0)
            return false;
        var items = Walk(scene, viewport);
        _walkedFor = scene;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!Covers(item, viewport, opaqueSprite: true))
                continue;
            if (item.Sprite == null || (TextureOf(item.Sprite) != null && _opaque.Contains(item.Sprite.Path)))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Does the rectangle cover every pixel of the viewport with an opaque colour (upright, unclipped, square-cornered,
    /// its tint wholly opaque, and its sprite, if any, too)?
    /// </summary>
    public static bool Covers(in UiItem item, Viewport viewport, bool opaqueSprite)
    {
        if (item.Kind != UiItemKind.Rect || item.Angle != 0f || item.Clip != null || ToRaylib(item.Color).A != 255 ||
            (item.Sprite == null ? item.CornerRadius > 0f : !opaqueSprite))
            return false;
        var (topLeft, size) = Letterbox.CanvasRectToWindow(item.Min, item.Size, viewport);
        return topLeft.X <= viewport.X && topLeft.Y <= viewport.Y &&
               topLeft.X + size.X >= viewport.X + viewport.Width && topLeft.Y + size.Y >= viewport.Y + viewport.Height;
    }

    /// <summary>Every pixel of the picture opaque? Pictures without alpha are; of those with it, only RGBA bytes are looked at.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> pixels, PixelFormat format)
    {
        switch (format)
        {
            case PixelFormat.UncompressedGrayscale:
            case PixelFormat.UncompressedR8G8B8:
            case PixelFormat.UncompressedR5G6B5:
                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                for (var i = 3; i < pixels.Length; i += 4)
                {
                    if (pixels[i] != 255)
                        return false;
                }
                return pixels.Length >= 4;
            default:
                return false;
        }
    }

    /// <summary>The walk of the scene's UI, with the font made ready for its texts.</summary>
    private IReadOnlyList<UiItem> Walk(Scene scene, Viewport viewport)
    {
        var items = _tree.Build(scene, _font.Metrics);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Kind == UiItemKind.Text)
                _font.Require(items[i].Text);
        }
        _font.Update(viewport.CanvasScale);
        return items;
    }

    /// <summary>A UI unchanged for this many frames in a row is kept as a picture (one frame more is spent drawing it).</summary>
    public const int StillFramesToKeep = 2;

    /// <summary>False: every frame is drawn item by item (to compare the two ways).</summary>
    public bool Keeps { get; set; } = true;

    /// <summary>The kept picture of the UI (for the benchmark's report).</summary>
    public UiLayer Layer => _layer;

    /// <summary>Frames whose UI was shown from the kept picture.</summary>
    public int KeptFrames { get; private set; }

    private void DrawItems(IReadOnlyList<UiItem> items, Viewport viewport, bool intoLayer)
    {
        _intoLayer = intoLayer;
        _frame++;
        _scissor = (viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!Scissor(item.Clip, viewport))
                continue;
            if (item.Kind == UiItemKind.Text)
                DrawText(item, viewport);
            else if (item.Kind == UiItemKind.Ring)
                DrawRing(item, viewport);
            else
                DrawRect(item, viewport);
        }
        Raylib.EndScissorMode();
        _labels.EndFrame();

        // Fields that lost the focus start their blink afresh when they get it back.
        _staleCarets.Clear();
        foreach (var (label, caret) in _carets)
        {
            if (caret.Frame != _frame)
                _staleCarets.Add(label);
        }
        foreach (var label in _staleCarets)
            _carets.Remove(label);
    }

    /// <summary>Is the caret lit, <paramref name="seconds"/> after the field's text last changed? Half a second on, half off.</summary>
    public static bool CaretLit(double seconds) => seconds < 0 || seconds % 1.0 < 0.5;

    /// <summary>
    /// Limits drawing to the item's clip (in whole window pixels, inside the picture); false when nothing of it can
    /// show. The scissors change only when the clip does: each change sends what is batched so far.
    /// </summary>
    private bool Scissor(UiBox? clip, Viewport viewport)
    {
        var x0 = viewport.X;
        var y0 = viewport.Y;
        var x1 = viewport.X + viewport.Width;
        var y1 = viewport.Y + viewport.Height;
        if (clip is { } box)
        {
            var (topLeft, size) = Letterbox.CanvasRectToWindow(box.Min, box.Size, viewport);
            x0 = Math.Max(x0, (int)MathF.Round(topLeft.X));
            y0 = Math.Max(y0, (int)MathF.Round(topLeft.Y));
            x1 = Math.Min(x1, (int)MathF.Round(topLeft.X + size.X));
            y1 = Math.Min(y1, (int)MathF.Round(topLeft.Y + size.Y));
        }
        if (x1 <= x0 || y1 <= y0)
            return false;
        var wanted = (x0, y0, x1 - x0, y1 - y0);
        if (wanted != _scissor)
        {
            _scissor = wanted;
            Raylib.BeginScissorMode(wanted.Item1, wanted.Item2, wanted.Item3, wanted.Item4);
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is Texture2D t)
                Raylib.UnloadTexture(t);
        }
        _textures.Clear();
        TakeDecoded();
        foreach (var image in _decoded.Values)
            Raylib.UnloadImage(image);
        _decoded.Clear();
        _shapes.Dispose();
        _labels.Dispose();
        _layer.Dispose();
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

    /// <summary>The focus ring: a rounded outline around the item's rectangle.</summary>
    private static void DrawRing(in UiItem item, Viewport viewport)
    {
        var scale = viewport.CanvasScale;
        var (topLeft, size) = Letterbox.CanvasRectToWindow(item.Min, item.Size, viewport);
        var rect = new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
        var shortest = MathF.Max(1f, MathF.Min(size.X, size.Y));
        var roundness = Math.Clamp(2f * item.CornerRadius * scale / shortest, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, MathF.Max(1.5f, item.Thickness * scale), ToRaylib(item.Color));
    }

    /// <summary>The part of the sprite shown (all of it, or a fill's strip), in texture pixels (y down).</summary>
    private static Rectangle SourceOf(Texture2D texture, in UiItem item)
    {
        var source = item.Source;
        return new Rectangle(
            texture.Width * source.Min.X,
            texture.Height * (1f - source.Max.Y),
            texture.Width * source.Size.X,
            texture.Height * source.Size.Y);
    }

    /// <summary>Draws a label; <paramref name="ahead"/>: only makes its outlined picture (true when one was drawn).</summary>
    private bool DrawText(in UiItem item, Viewport viewport, bool ahead = false)
    {
        var label = item.Label!;
        var scale = viewport.CanvasScale;
        var fontSize = label.FontSize * item.Scale;
        // A label's text comes wrapped or made smaller to fit its rectangle; a text field shows its text as typed.
        if (item.Layout is { } layout)
        {
            fontSize = layout.FontSize;
            _lines.Clear();
            _lines.AddRange(layout.Lines);
        }
        else
        {
            SplitLines(item.Text);
        }
        var pixelSize = fontSize * scale;
        if (pixelSize < 1f)
            return false;
        var (topLeft, size) = Letterbox.CanvasRectToWindow(item.Min, item.Size, viewport);

        var lineHeight = pixelSize * LineSpacing;
        var blockHeight = pixelSize + lineHeight * (_lines.Count - 1);
        var top = topLeft.Y + (size.Y - blockHeight) / 2f;
        var outline = label.Outline * item.Scale * scale;
        var fill = ToRaylib(item.Color);
        var rim = ToRaylib(label.OutlineColor);
        // A field keeps room for its caret after the text.
        var caretWidth = MathF.Max(2f, MathF.Round(CaretWidth * item.Scale * scale));
        var room = item.Caret >= 0 ? caretWidth * 2f : 0f;
        var caretAt = Vector2.Zero;

        if (item.SelectionLength > 0 && _lines.Count == 1 && !ahead)
            DrawSelection(item, _lines[0], topLeft, size, top, pixelSize, room, label.Align);

        _lineDraws.Clear();
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var width = line.Length > 0 ? _font.Measure(line, pixelSize).X : 0f;
            var x = LineX(item, width, topLeft, size, room, label.Align);
            // Whole pixels keep the letters sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
            if (i == _lines.Count - 1)
                caretAt = CaretPlace(item, line, width, at, topLeft.X, size.X, room, caretWidth, pixelSize);
            _lineDraws.Add(new LabelImages.Line(line, at, width));
        }
        if (outline > 0f && label.OutlineColor.A > 0f)
        {
            // An outline: the text in the rim colour round a circle of the outline's radius, then the text itself,
            // drawn once into the label's own picture and shown from there.
            var steps = outline > 2.5f ? 16 : 8;
            if (ahead)
                return _labels.DrawAhead(label, _lineDraws, pixelSize, outline, steps, rim, item.Color.A > 0f ? fill : default, _resumeAhead);
            _labels.Draw(label, _lineDraws, pixelSize, outline, steps, rim, item.Color.A > 0f ? fill : default, _resume, _resumeBlend);
        }
        else if (ahead)
        {
            return false;
        }
        else if (item.Color.A > 0f)
        {
            foreach (var line in _lineDraws)
            {
                if (line.Text.Length > 0)
                    _font.Draw(line.Text, line.At, pixelSize, fill);
            }
        }
        if (item.Caret >= 0)
            DrawCaret(item, caretAt, caretWidth, pixelSize);
        return false;
    }

    /// <summary>
    /// Where the caret goes on the last line drawn at <paramref name="at"/>: after the characters before it, or, in
    /// an empty field, where the first typed character will go.
    /// </summary>
    private Vector2 CaretPlace(in UiItem item, string line, float width, Vector2 at, float left, float boxWidth, float room, float caretWidth, float pixelSize)
    {
        if (item.IsPlaceholder)
        {
            var x = item.Label!.Align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => left + boxWidth - room,
                _ => left + boxWidth / 2f - caretWidth / 2f,
            };
            return new Vector2(x, at.Y);
        }
        var caret = Math.Clamp(item.Caret, 0, line.Length);
        var before = caret == line.Length ? width : caret > 0 ? _font.Measure(line[..caret], pixelSize).X : 0f;
        return new Vector2(at.X + before + (before > 0f ? caretWidth * 0.5f : 0f), at.Y);
    }

    /// <summary>Where a line of <paramref name="width"/> pixels starts in the label's box, by its alignment.</summary>
    private static float LineX(in UiItem item, float width, Vector2 topLeft, Vector2 size, float room, TextAlign align)
    {
        if (item.ShowEnd && width + room > size.X)
            return topLeft.X + size.X - width - room; // a long typed text shows its end, as a typing field does
        return align switch
        {
            TextAlign.Left => topLeft.X,
            TextAlign.Right => topLeft.X + size.X - width - room,
            _ => topLeft.X + (size.X - width) / 2f,
        };
    }

    /// <summary>A focused field's selection: a light band behind the selected characters.</summary>
    private void DrawSelection(in UiItem item, string line, Vector2 topLeft, Vector2 size, float top, float pixelSize, float room, TextAlign align)
    {
        var width = _font.Measure(line, pixelSize).X;
        var x = LineX(item, width, topLeft, size, room, align);
        var start = Math.Clamp(item.SelectionStart, 0, line.Length);
        var end = Math.Clamp(item.SelectionStart + item.SelectionLength, start, line.Length);
        var from = start > 0 ? _font.Measure(line[..start], pixelSize).X : 0f;
        var to = end == line.Length ? width : _font.Measure(line[..end], pixelSize).X;
        if (to <= from)
            return;
        var band = new Rectangle(MathF.Round(x + from), top, MathF.Round(to - from), pixelSize);
        _shapes.RoundedRect(band, 0f, new RColor(80, 150, 255, 110));
    }

    /// <summary>A focused field's caret: a thin bar in the text's colour as tall as the letters, blinking.</summary>
    private void DrawCaret(in UiItem item, Vector2 at, float width, float height)
    {
        var now = Raylib.GetTime();
        var label = item.Label!;
        var since = _carets.TryGetValue(label, out var last) && string.Equals(last.Text, item.Text, StringComparison.Ordinal) ? last.Since : now;
        _carets[label] = (item.Text, since, _frame);
        if (!CaretLit(now - since))
            return;
        var rect = new Rectangle(MathF.Round(at.X), at.Y + height * 0.05f, width, height * 0.95f);
        _shapes.RoundedRect(rect, width / 2f, ToRaylib(item.Label!.Color));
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
            // A picture decoded ahead of time (see DecodeAhead) is only uploaded here, with its smaller levels.
            if (!_decoded.Remove(sprite.Path, out var image))
                image = Decode(sprite.File);
            var loaded = image.Width > 0 ? Rendering.MipChain.Upload(image) : default;
            if (loaded.Id != 0 && image.Data != null &&
                IsOpaque(new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)), image.Format))
                _opaque.Add(sprite.Path);
            Raylib.UnloadImage(image);
            if (loaded.Id != 0)
            {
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

    /// <summary>A picture file decoded with its smaller levels made on the processor (no window needed); width 0 when unreadable.</summary>
    private static Raylib_cs.Image Decode(string file)
    {
        var image = Raylib.LoadImage(file);
        Rendering.MipChain.Add(ref image);
        return image;
    }

    public static RColor ToRaylib(Platform.Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));
}
