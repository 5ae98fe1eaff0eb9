namespace ReefBounce.Platform;

/// <summary>
/// The log file: lines appended to a file, each flushed as it is written. A file that cannot be written any
/// more (a full disk, a folder gone) never stops the game: the line is dropped, and so is whatever the file
/// still held unwritten when it is closed.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly TextLogSink _text;
    private readonly StreamWriter _writer;
    private bool _closed;

    private FileLogSink(FileStream stream)
    {
        // The file stream keeps no buffer of its own and the text sink flushes every line: a line that the disk
        // refuses is dropped at once, and closing the file never has a refused line left to try (and fail) again.
        _writer = new StreamWriter(stream);
        _text = new TextLogSink(_writer);
    }

    /// <summary>Where the link that stood in the log file's place led, when <see cref="Open"/> replaced it; else null.</summary>
    public string? ReplacedLinkTo { get; private init; }

    /// <summary>
    /// Opens the file for appending; null (with the reason) when it cannot be opened. A link in the file's place is
    /// not written through (the game would append to a file it was not given): the link itself is removed, the file it
    /// led to is left as it was, and a new plain file is started (<see cref="ReplacedLinkTo"/> says where it led).
    /// </summary>
    public static FileLogSink? Open(string path, out string? problem)
    {
        problem = null;
        try
        {
            var link = new FileInfo(path).LinkTarget;
            if (link == null)
                return new FileLogSink(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
            File.Delete(path);
            // A new file only: should a link be put back in the meantime, the open fails instead of following it.
            return new FileLogSink(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { ReplacedLinkTo = link };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(LogLine line)
    {
        if (_closed)
            return;
        try
        {
            _text.Write(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The line is lost; the file has nothing of it left to write (see the constructor).
        }
    }

    /// <summary>Closes the file; what could not be written is dropped, never thrown.</summary>
    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // closing a file that cannot take what it still holds: that is lost too
        }
    }
}
