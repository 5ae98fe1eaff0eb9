using System.Numerics;
using System.Security.Cryptography;

namespace ReefBounce.Platform;

/// <summary>
/// Writes a run down as it goes, so that <see cref="ReplayPlayer"/> can play it again exactly: the seed, the language,
/// the saved values at the start, the data files the run read (to tell later whether a replay still fits the game),
/// then every frame's time step and input, the pauses and the clock's readings, and at the end the saved values the
/// run ended with. One line per frame that has input; the frames without input between them share one line (at most
/// a second's worth), their time steps run-length coded ("w 0.016666668*58 0.0175 0.016666668").
/// The file is written as the run goes, and flushed every second of frames, so a run that crashes leaves its replay
/// up to the crash.
/// </summary>
/// <remarks>
/// The lines of the frame part:
/// <c>f DT TOKENS</c> a frame with input, where the tokens are <c>d</c> pointer down, <c>u</c> pointer up, <c>xX,Y</c>
/// the pointer's position (<c>x-</c>: none), <c>kNAME</c> a key pressed, <c>hA,B</c> the keys held from this frame on
/// (<c>h</c> alone: none), <c>sNOTCHES</c> the mouse wheel's turn, <c>tTEXT</c> typed text; <c>w DT*COUNT DT ...</c> frames without input, each time step with how many frames in a row had it (the pointer where it was,
/// the same keys held); <c>pause 1</c> / <c>pause 0</c> the app paused or resumed between frames; <c>c TICKS</c> the
/// next reading of the clock; <c>file PATH HASH</c> a data file read. <c>end FRAMES</c> closes it, followed by one
/// <c>saved</c> line per saved value.
/// </remarks>
public sealed class ReplayRecorder : IDisposable
{
    public const string FirstLine = "reefbounce-replay 2";

    /// <summary>The hash of a data file that the run looked for and did not find.</summary>
    public const string Missing = "-";

    /// <summary>Frames between flushes of the file: about a second.</summary>
    private const int FlushEvery = 60;

    private readonly TextWriter _out;
    private ResourceStore? _store;
    private Run? _run;
    private bool _begun;
    private bool _finished;
    private long _frames;
    private int _sinceFlush;
    private readonly List<(float DeltaTime, int Count)> _idle = new();
    private Vector2? _lastPosition;
    private readonly List<string> _lastHeld = new();

    public ReplayRecorder(TextWriter writer, string? path = null)
    {
        _out = writer;
        _out.NewLine = "\n"; // the same file on every system
        Path = path;
    }

    /// <summary>A recorder writing to a new file (any file there is replaced); the folder is made if need be.</summary>
    public static ReplayRecorder ToFile(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) is { } folder)
            Directory.CreateDirectory(folder);
        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new ReplayRecorder(new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { NewLine = "\n" }, full);
    }

    /// <summary>The file written, when it is one.</summary>
    public string? Path { get; }

    /// <summary>The frames written so far.</summary>
    public long Frames => _frames;

    /// <summary>
    /// The clock the run is to read: each reading of <paramref name="clock"/> is written down, so a replay reads the
    /// same times. Give it to the run's options before the run is made.
    /// </summary>
    public Func<DateTime> RecordClock(Func<DateTime> clock) => () =>
    {
        var now = clock();
        if (_begun && !_finished)
        {
            FlushIdle();
            _out.Write("c ");
            ReplayText.WriteInt(_out, now.Ticks);
            _out.WriteLine();
        }
        return now;
    };

    /// <summary>
    /// The head of the file, before the run's first frame: what the run starts from. Each note (such as a developer
    /// switch the host turned on) is a line of its own that a replay hands back to its host.
    /// </summary>
    internal void Begin(Run run, IEnumerable<KeyValuePair<string, string>> notes)
    {
        if (_begun)
            throw new InvalidOperationException("a recorder records one run");
        _begun = true;
        _run = run;
        _out.WriteLine(FirstLine);
        foreach (var (key, value) in notes)
        {
            ReplayText.WriteWord(_out, key);
            _out.Write(' ');
            ReplayText.WriteWord(_out, value);
            _out.WriteLine();
        }
        _out.Write("seed ");
        ReplayText.WriteInt(_out, run.Random.Seed);
        _out.WriteLine();
        _out.Write("language ");
        ReplayText.WriteWord(_out, run.SystemLanguage);
        _out.WriteLine();
        _out.Write("screen ");
        ReplayText.WriteFloat(_out, run.Input.ScreenWidth);
        _out.Write(' ');
        ReplayText.WriteFloat(_out, run.Input.ScreenHeight);
        _out.WriteLine();
        WriteValues("pref", run.Preferences);
        _store = run.Resources;
        foreach (var file in _store.DataFiles)
            WriteFile(file);
        _store.DataFileRead += WriteFile;
        _out.WriteLine("frames");
        _out.Flush();
    }

    /// <summary>One frame, as it begins: its time step and its input (null: none).</summary>
    internal void Frame(float deltaTime, FrameInput? input)
    {
        if (!_begun || _finished)
            return;
        _frames++;
        input ??= NoInput; // a frame without input is one with nothing in it
        if (IsIdle(input))
        {
            if (_idle.Count > 0 && BitConverter.SingleToInt32Bits(_idle[^1].DeltaTime) == BitConverter.SingleToInt32Bits(deltaTime))
                _idle[^1] = (deltaTime, _idle[^1].Count + 1);
            else
                _idle.Add((deltaTime, 1));
        }
        else
        {
            FlushIdle();
            WriteFrame(deltaTime, input);
        }
        if (++_sinceFlush >= FlushEvery)
        {
            FlushIdle();
            _out.Flush();
            _sinceFlush = 0;
        }
    }

    /// <summary>The app paused or resumed between two frames.</summary>
    internal void Pause(bool paused)
    {
        if (!_begun || _finished)
            return;
        FlushIdle();
        _out.WriteLine(paused ? "pause 1" : "pause 0");
        _out.Flush();
    }

    /// <summary>Closes the replay with the saved values the run ends with.</summary>
    public void Finish()
    {
        if (!_begun || _finished || _run == null)
            return;
        FlushIdle();
        _out.Write("end ");
        ReplayText.WriteInt(_out, _frames);
        _out.WriteLine();
        WriteValues("saved", _run.Preferences);
        _finished = true;
        _out.Flush();
        if (_store != null)
            _store.DataFileRead -= WriteFile;
    }

    public void Dispose()
    {
        if (_store != null)
            _store.DataFileRead -= WriteFile;
        try
        {
            FlushIdle();
            _out.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // the disk is full or gone: what was written stays
        }
        _out.Dispose();
    }

    private readonly FrameInput NoInput = new();

    private bool IsIdle(FrameInput input)
    {
        return !input.PointerDown && !input.PointerUp && input.KeysDown.Count == 0 && input.TypedText.Length == 0 && input.Wheel == 0f
               && SamePosition(input.PointerPosition, _lastPosition) && SameKeys(input.KeysHeld, _lastHeld);
    }

    private static bool SamePosition(Vector2? a, Vector2? b) =>
        a is Vector2 p ? b is Vector2 q && BitConverter.SingleToInt32Bits(p.X) == BitConverter.SingleToInt32Bits(q.X)
                                        && BitConverter.SingleToInt32Bits(p.Y) == BitConverter.SingleToInt32Bits(q.Y)
                       : b == null;

    private static bool SameKeys(List<string> a, List<string> b)
    {
        if (a.Count != b.Count)
            return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    private void WriteFrame(float deltaTime, FrameInput input)
    {
        _out.Write("f ");
        ReplayText.WriteFloat(_out, deltaTime);
        if (input.PointerDown)
            _out.Write(" d");
        if (input.PointerUp)
            _out.Write(" u");
        if (!SamePosition(input.PointerPosition, _lastPosition))
        {
            if (input.PointerPosition is Vector2 p)
            {
                _out.Write(" x");
                ReplayText.WriteFloat(_out, p.X);
                _out.Write(',');
                ReplayText.WriteFloat(_out, p.Y);
            }
            else
            {
                _out.Write(" x-");
            }
            _lastPosition = input.PointerPosition;
        }
        foreach (var key in input.KeysDown)
        {
            _out.Write(" k");
            ReplayText.WriteWord(_out, key);
        }
        if (!SameKeys(input.KeysHeld, _lastHeld))
        {
            _out.Write(" h");
            for (var i = 0; i < input.KeysHeld.Count; i++)
            {
                if (i > 0)
                    _out.Write(',');
                ReplayText.WriteWord(_out, input.KeysHeld[i]);
            }
            _lastHeld.Clear();
            _lastHeld.AddRange(input.KeysHeld);
        }
        if (input.Wheel != 0f)
        {
            _out.Write(" s");
            ReplayText.WriteFloat(_out, input.Wheel);
        }
        if (input.TypedText.Length > 0)
        {
            _out.Write(" t");
            ReplayText.WriteWord(_out, input.TypedText);
        }
        _out.WriteLine();
    }

    private void FlushIdle()
    {
        if (_idle.Count == 0)
            return;
        _out.Write('w');
        foreach (var (dt, count) in _idle)
        {
            _out.Write(' ');
            ReplayText.WriteFloat(_out, dt);
            if (count > 1)
            {
                _out.Write('*');
                ReplayText.WriteInt(_out, count);
            }
        }
        _out.WriteLine();
        _idle.Clear();
    }

    private void WriteValues(string tag, IPreferenceStore store)
    {
        foreach (var (key, value) in store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            _out.Write(tag);
            _out.Write(value is int ? " i " : " s ");
            ReplayText.WriteWord(_out, key);
            _out.Write(' ');
            if (value is int i)
                ReplayText.WriteInt(_out, i);
            else
                ReplayText.WriteWord(_out, value?.ToString() ?? "");
            _out.WriteLine();
        }
    }

    private void WriteFile(string relative)
    {
        if (_store == null)
            return;
        FlushIdle();
        _out.Write("file ");
        ReplayText.WriteWord(_out, relative);
        _out.Write(' ');
        _out.Write(HashOf(System.IO.Path.Combine(_store.AssetsRoot, relative)) ?? Missing);
        _out.WriteLine();
    }

    /// <summary>The first 16 hex digits of the file's SHA-256, or null when it cannot be read.</summary>
    internal static string? HashOf(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexString(SHA256.HashData(stream), 0, 8).ToLowerInvariant();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
