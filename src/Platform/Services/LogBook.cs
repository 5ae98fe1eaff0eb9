namespace ReefBounce.Platform;

public enum LogLevel
{
    Verbose = 0,
    Info = 1,
    Error = 2,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Receives the lines of the debug log (console, file, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>
/// The debug log of a run. Info and error lines always go out; verbose lines (the per-frame ones)
/// only when <see cref="VerboseEnabled"/> is on. The last lines are kept in memory for tests and tools.
/// Lines may be written from more than one thread (the window's start-up runs the game's first frame beside the
/// window being opened): each goes out whole, one after the other.
/// </summary>
public sealed class LogBook
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Queue<LogLine> _recent = new();

    public bool VerboseEnabled { get; set; }

    /// <summary>How many lines <see cref="Recent"/> keeps.</summary>
    public int Capacity { get; set; } = 10_000;

    public IReadOnlyCollection<LogLine> Recent => _recent;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Verbose && !VerboseEnabled)
            return;
        var line = new LogLine(level, text);
        lock (_recent)
        {
            _recent.Enqueue(line);
            while (_recent.Count > Capacity)
                _recent.Dequeue();
            foreach (var sink in _sinks)
            {
                try { sink.Write(line); }
                catch (Exception) { /* a log that cannot be written (a full disk, a closed console) must not stop the game */ }
            }
        }
    }

    public bool Contains(LogLevel level, string text) => _recent.Any(l => l.Level == level && l.Text == text);

    public IEnumerable<string> Lines(LogLevel level) => _recent.Where(l => l.Level == level).Select(l => l.Text);

    public void Clear() => _recent.Clear();
}

/// <summary>Writes log lines to a text writer, one per line, with the level in front.</summary>
public sealed class TextLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly bool _autoFlush;

    public TextLogSink(TextWriter writer, bool autoFlush = true)
    {
        _writer = writer;
        _autoFlush = autoFlush;
    }

    public void Write(LogLine line)
    {
        var tag = line.Level switch { LogLevel.Error => "ERROR", LogLevel.Verbose => "debug", _ => "info" };
        _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{tag}] {line.Text}");
        if (_autoFlush)
            _writer.Flush();
    }
}
