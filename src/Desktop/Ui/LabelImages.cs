using System.Numerics;
using Raylib_cs;
using ReefBounce.Desktop.Rendering;
using ReefBounce.Platform;
using RColor = Raylib_cs.Color;

namespace ReefBounce.Desktop;

/// <summary>
/// Outlined labels drawn once into a picture of their own and then shown with one quad a frame. An outline is the
/// text drawn eight or sixteen times round a circle in the rim colour, then once more in the fill colour: on a
/// software renderer that is most of the UI's cost. The picture is drawn again only when what it shows changes (the
/// text, its size, outline, colours or the whole-pixel places of its lines).
/// </summary>
/// <remarks>
/// The picture holds premultiplied colour and coverage: each draw into it adds its colour weighted by its alpha and
/// its alpha over what is there, and the picture is put on the screen with premultiplied blending, which comes to the
/// same pixels (to the rounding of a byte) as drawing every pass straight onto the screen.
/// </remarks>
public sealed class LabelImages : IDisposable
{
    /// <summary>A picture that no frame has shown for this many frames is given back.</summary>
    private const int KeepFrames = 180;

    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly UiFont _font;
    private readonly Dictionary<TextLabel, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _stale = new();
    private int _frame;

    public LabelImages(UiFont font) => _font = font;

    /// <summary>Pictures held now (for tests and the log).</summary>
    public int Count => _entries.Count;

    /// <summary>Pictures drawn (again) since the start.</summary>
    public int Renders { get; private set; }

    /// <summary>One line of a label: its text and its top-left corner in whole window pixels.</summary>
    public readonly record struct Line(string Text, Vector2 At, float Width);

    /// <summary>
    /// Shows an outlined label whose lines are laid out at <paramref name="lines"/>; draws its picture first if what it
    /// shows has changed. Call between the UI's draws; <paramref name="resume"/> puts the UI's target, clip and
    /// blending back after a picture was drawn (drawing into a picture needs the clip off), <paramref name="resumeBlend"/>
    /// its blending after the picture was shown.
    /// </summary>
    public void Draw(TextLabel label, List<Line> lines, float pixelSize, float radius, int steps, RColor rim, RColor fill, Action resume, Action resumeBlend)
    {
        if (Picture(label, lines, pixelSize, radius, steps, rim, fill, resume, ahead: false) is not var (entry, originX, originY, width, height))
            return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A picture drawn into is stored bottom up: shown with its rows turned over.
        Raylib.DrawTexturePro(entry.Target.Texture, new Rectangle(0, entry.Target.Texture.Height - height, width, -height), new Rectangle(originX, originY, width, height), Vector2.Zero, 0f, RColor.White);
        resumeBlend();
    }

    /// <summary>
    /// Draws the picture of a label not shown yet (one on a hidden panel), unless it is drawn already, and keeps it
    /// until the label is first shown or <see cref="ReleaseAhead"/>: the frame that shows the panel then finds it made.
    /// True when a picture was drawn.
    /// </summary>
    public bool DrawAhead(TextLabel label, List<Line> lines, float pixelSize, float radius, int steps, RColor rim, RColor fill, Action resume)
    {
        var before = Renders;
        Picture(label, lines, pixelSize, radius, steps, rim, fill, resume, ahead: true);
        return Renders != before;
    }

    /// <summary>The pictures made ahead are given back by the usual rule from now on (their scene is gone).</summary>
    public void ReleaseAhead()
    {
        foreach (var entry in _entries.Values)
            entry.Ahead = false;
    }

    /// <summary>The label's picture, drawn first if what it shows has changed, and where it goes; null when there is nothing to draw.</summary>
    private (Entry Entry, int OriginX, int OriginY, int Width, int Height)? Picture(TextLabel label, List<Line> lines, float pixelSize, float radius, int steps, RColor rim, RColor fill, Action resume, bool ahead)
    {
        if (lines.Count == 0)
            return null;
        // The picture's corner: whole pixels round every line, with room for the rim and the glyphs' overhang.
        var margin = (int)MathF.Ceiling(radius + pixelSize * 0.35f) + 2;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var line in lines)
        {
            minX = MathF.Min(minX, line.At.X);
            minY = MathF.Min(minY, line.At.Y);
            maxX = MathF.Max(maxX, line.At.X + line.Width);
            maxY = MathF.Max(maxY, line.At.Y + pixelSize);
        }
        var originX = (int)MathF.Floor(minX) - margin;
        var originY = (int)MathF.Floor(minY) - margin;
        var width = (int)MathF.Ceiling(maxX) + margin - originX;
        var height = (int)MathF.Ceiling(maxY) + margin - originY;
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            return null;

        if (!_entries.TryGetValue(label, out var entry))
        {
            entry = new Entry();
            _entries[label] = entry;
        }
        entry.LastFrame = _frame;
        entry.Ahead = ahead;
        if (!entry.Shows(lines, originX, originY, width, height, pixelSize, radius, steps, rim, fill, _font.BuiltSize))
        {
            Render(entry, lines, originX, originY, width, height, pixelSize, radius, steps, rim, fill);
            resume();
        }
        return (entry, originX, originY, width, height);
    }

    /// <summary>
    /// The blending of what is drawn into a picture of premultiplied colour and coverage: the colour weighted by its
    /// alpha, the alpha laid over the alpha there.
    /// </summary>
    public static void BlendPremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// The end of a UI frame: pictures that were not shown for a while are given back, and at once those of labels that
    /// are gone (with their scene): they can never be shown again, and their entries would keep the old scene alive.
    /// </summary>
    public void EndFrame()
    {
        _frame++;
        _stale.Clear();
        foreach (var (label, entry) in _entries)
        {
            if (GivenBack(label.IsDestroyed, _frame - entry.LastFrame, entry.Ahead))
                _stale.Add(label);
        }
        foreach (var label in _stale)
        {
            _entries[label].Dispose();
            _entries.Remove(label);
        }
    }

    /// <summary>Is a label's picture given back: its label gone, or not shown for longer than it is kept (unless made ahead)?</summary>
    internal static bool GivenBack(bool labelGone, int framesSinceShown, bool ahead) =>
        labelGone || (framesSinceShown > KeepFrames && !ahead);

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            entry.Dispose();
        _entries.Clear();
    }

    private void Render(Entry entry, List<Line> lines, int originX, int originY, int width, int height, float pixelSize, float radius, int steps, RColor rim, RColor fill)
    {
        Renders++;
        entry.Reserve(width, height);
        GlDriver.FinishBeforeTargetChange();
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        BlendPremultiplied();
        var shift = new Vector2(-originX, -originY);
        // The rim of every line first, so that one line's rim never covers the letters of the next.
        if (rim.A > 0)
        {
            foreach (var line in lines)
            {
                if (line.Text.Length == 0)
                    continue;
                for (var k = 0; k < steps; k++)
                {
                    var a = k * (2f * MathF.PI / steps);
                    _font.Draw(line.Text, line.At + shift + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, pixelSize, rim);
                }
            }
        }
        if (fill.A > 0)
        {
            foreach (var line in lines)
            {
                if (line.Text.Length > 0)
                    _font.Draw(line.Text, line.At + shift, pixelSize, fill);
            }
        }
        Raylib.EndBlendMode();
        GlDriver.FinishBeforeTargetChange();
        Raylib.EndTextureMode();
        entry.Remember(lines, originX, originY, width, height, pixelSize, radius, steps, rim, fill, _font.BuiltSize);
    }

    /// <summary>One label's picture and what it shows.</summary>
    private sealed class Entry : IDisposable
    {
        private readonly List<Line> _lines = new();
        private int _originX, _originY, _width, _height, _steps, _fontSize;
        private float _pixelSize, _radius;
        private RColor _rim, _fill;
        private bool _drawn;

        public RenderTexture2D Target;
        public int LastFrame;

        /// <summary>Made ahead for a label not shown yet: kept however long it waits.</summary>
        public bool Ahead;

        /// <summary>Does the picture show exactly this? Whole-pixel moves of the whole label keep it (the lines' places are kept relative).</summary>
        public bool Shows(List<Line> lines, int originX, int originY, int width, int height, float pixelSize, float radius, int steps, RColor rim, RColor fill, int fontSize)
        {
            if (!_drawn || lines.Count != _lines.Count || width != _width || height != _height || pixelSize != _pixelSize || radius != _radius ||
                steps != _steps || fontSize != _fontSize || !Same(rim, _rim) || !Same(fill, _fill))
                return false;
            for (var i = 0; i < lines.Count; i++)
            {
                var now = lines[i];
                var then = _lines[i];
                if (!string.Equals(now.Text, then.Text, StringComparison.Ordinal) ||
                    now.At.X - originX != then.At.X - _originX || now.At.Y - originY != then.At.Y - _originY)
                    return false;
            }
            // The same picture at another whole-pixel place: what it was drawn for moves with it.
            _originX = originX;
            _originY = originY;
            for (var i = 0; i < lines.Count; i++)
                _lines[i] = lines[i];
            return true;
        }

        public void Remember(List<Line> lines, int originX, int originY, int width, int height, float pixelSize, float radius, int steps, RColor rim, RColor fill, int fontSize)
        {
            _lines.Clear();
            _lines.AddRange(lines);
            (_originX, _originY, _width, _height, _pixelSize, _radius, _steps, _rim, _fill, _fontSize) =
                (originX, originY, width, height, pixelSize, radius, steps, rim, fill, fontSize);
            _drawn = true;
        }

        /// <summary>A picture at least this big (it grows, never shrinks, so a count-up does not make a new one each frame).</summary>
        public void Reserve(int width, int height)
        {
            if (Target.Id != 0 && Target.Texture.Width >= width && Target.Texture.Height >= height)
                return;
            var w = Math.Max(width, Target.Texture.Width);
            var h = Math.Max(height, Target.Texture.Height);
            Dispose();
            Target = ColourTarget.Load(w, h);
        }

        public void Dispose()
        {
            if (Target.Id != 0)
                Raylib.UnloadRenderTexture(Target);
            Target = default;
            _drawn = false;
        }

        private static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    }
}
