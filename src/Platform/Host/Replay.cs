/*
 * Turns the text of a recorded run into steps that can be played again, and compares the recording
 * with the present game. Load reads the lines and Parse fills a new instance from them, which
 * callers get only when every line was accepted. The text passes through three states: a head, the
 * steps after a "frames" line, and the saved values after an "end" line. Pointer position and held
 * keys carry over between step lines, so lines must be read in order. Misfit checks files and
 * screen, StartStore supplies the starting values, and EndDifference compares the values at the
 * end.
 */
using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// A replay file read back (the format is <see cref="ReplayRecorder"/>'s): what the run started from, its frames and
/// pauses in order, the clock's readings, the data files it read, and the saved values it ended with.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// The kind decides which fields of a Step mean something. Frame has a Count of 1 and its own
    /// Input; Idle has a null Input and a Count of 1 or more; Pause uses only Paused and leaves the
    /// time step and Count at 0.
    /// </summary>
    internal enum StepKind
    {
        Frame,
        Idle,
        Pause,
    }

    /// <summary>One step: a frame with its input, a run of frames without input, or a pause or resume.</summary>
    internal readonly record struct Step(StepKind Kind, float DeltaTime, int Count, FrameInput? Input, Vector2? Position, string[]? Held, bool Paused);

    private readonly List<Step> _steps = new();
    private readonly List<KeyValuePair<string, string>> _notes = new();
    /// <summary>
    /// Holds only int or string values, because Value stores nothing else; the cast in StartStore
    /// relies on that.
    /// </summary>
    private readonly Dictionary<string, object> _start = new(StringComparer.Ordinal);
    private readonly List<(string Path, string Hash)> _files = new();
    /// <summary>
    /// Kept in file order as local times. Read checks the ticks against the range of DateTime
    /// first, since its constructor throws outside it.
    /// </summary>
    private readonly List<DateTime> _clock = new();
    /// <summary>
    /// Null until the "end" line is read, so it also tells Read which state it is in. An "end" line
    /// with nothing after it gives an empty dictionary, which is not the same as null: the run did
    /// end, with no saved values.
    /// </summary>
    private Dictionary<string, object>? _end;

    /// <summary>
    /// Private, so that instances come only from Parse, which drops a half-filled one when Read
    /// reports an error.
    /// </summary>
    private Replay(string name)
    {
        Name = name;
    }

    /// <summary>The file's name, for messages.</summary>
    public string Name { get; }

    /// <summary>
    /// Parse refuses a text without a seed line, so a 0 here was written in the file and is not a
    /// default.
    /// </summary>
    public int Seed { get; private set; }
    public string Language { get; private set; } = "";
    /// <summary>
    /// The default size stays when the head has no screen line.
    /// </summary>
    public float ScreenWidth { get; private set; } = InputState.DefaultScreenWidth;
    public float ScreenHeight { get; private set; } = InputState.DefaultScreenHeight;

    /// <summary>The lines the recording host added to the head ("switch game-skip", "game 1.2.1"), in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Notes => _notes;

    /// <summary>The notes under one key.</summary>
    public IEnumerable<string> NotesOf(string key) => _notes.Where(n => n.Key == key).Select(n => n.Value);

    /// <summary>The saved values (int or string) the run started with.</summary>
    public IReadOnlyDictionary<string, object> StartValues => _start;

    /// <summary>The saved values the run ended with; null when the recording stopped before its end.</summary>
    public IReadOnlyDictionary<string, object>? EndValues => _end;

    /// <summary>The data files the run read, with their hashes, by path under the assets folder.</summary>
    public IReadOnlyList<(string Path, string Hash)> Files => _files;

    /// <summary>
    /// One entry may stand for many frames, so its length is not the number of frames; use
    /// FrameCount for that.
    /// </summary>
    internal IReadOnlyList<Step> Steps => _steps;
    internal IReadOnlyList<DateTime> ClockReadings => _clock;

    /// <summary>How many frames the replay plays.</summary>
    public long FrameCount { get; private set; }

    /// <summary>A memory store holding the saved values the run started with: a replay never touches the player's save.</summary>
    public MemoryPreferenceStore StartStore()
    {
        // A new store is built on each call, so what one playback changes does not reach the next.
        var store = new MemoryPreferenceStore { RecordWrites = false };
        foreach (var (key, value) in _start)
        {
            if (value is int i)
                store.SetInt(key, i);
            else
                store.SetString(key, (string)value);
        }
        // Saved before the store is handed over, so that the starting values do not count as
        // changes made by the run.
        store.Save();
        return store;
    }

    /// <summary>Reads a replay file; null with the reason when it cannot be read or is not a replay.</summary>
    public static Replay? Load(string path, out string? error)
    {
        string[] lines;
        try
        {
            // Only failures to reach or read the file become an error text; other exceptions go on
            // to the caller.
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the replay {path}: {e.Message}";
            return null;
        }
        return Parse(Path.GetFileName(path), lines, out error);
    }

    /// <summary>Reads a replay from its lines; null with the file's name, the line and what is wrong when it does not fit the format.</summary>
    public static Replay? Parse(string name, IReadOnlyList<string> lines, out string? error)
    {
        var replay = new Replay(name);
        // Read returns null for success, so the error text alone decides whether the caller gets
        // the replay.
        error = replay.Read(lines);
        return error == null ? replay : null;
    }

    /// <summary>
    /// Whether the replay fits the game in <paramref name="assetsRoot"/>: every data file it read is there and is the
    /// one it was recorded with. Null when it fits, else what does not (the first few differences).
    /// </summary>
    public string? Misfit(string assetsRoot, float screenWidth = InputState.DefaultScreenWidth, float screenHeight = InputState.DefaultScreenHeight)
    {
        var problems = new List<string>();
        foreach (var (path, hash) in _files)
        {
            // Recorded paths use forward slashes on every platform, so they are turned into the
            // local separator before the lookup.
            var file = Path.Combine(assetsRoot, path.Replace('/', Path.DirectorySeparatorChar));
            // Path.Combine drops the root when its second part is rooted, so a path that
            // IsSafeRelative refuses is not looked up and counts as absent.
            var there = AssetPaths.IsSafeRelative(path) && File.Exists(file);
            // The mark for an absent file is handled before any hashing: it stands where a hash
            // would be, and being absent again is then the right result.
            if (hash == ReplayRecorder.Missing)
            {
                if (there)
                    problems.Add($"it was recorded when {path} was not there, and this version has it");
            }
            else if (!there)
                problems.Add(path.StartsWith("Scenes/", StringComparison.Ordinal)
                    ? $"it needs the scene \"{Path.GetFileNameWithoutExtension(path)}\" ({path}), which this version does not have"
                    : $"it needs {path}, which this version does not have");
            else if (ReplayRecorder.HashOf(file) != hash)
                problems.Add($"{path} is not the file it was recorded with");
        }
        // Compared exactly, without a tolerance: both sizes have to be the same numbers.
        if (screenWidth != ScreenWidth || screenHeight != ScreenHeight)
            problems.Add($"it was recorded on a {ScreenWidth}x{ScreenHeight} screen, this game's is {screenWidth}x{screenHeight}");
        if (problems.Count == 0)
            return null;
        // With five problems the text shows the first three and then "and 2 more"; the recorded
        // files come before the screen size.
        var shown = string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? $"; and {problems.Count - 3} more" : "");
        return $"the replay {Name} does not fit this version of the game: {shown}";
    }

    /// <summary>The saved values that differ from the recorded end (at most a few), or null when all agree.</summary>
    public string? EndDifference(IPreferenceStore store)
    {
        if (_end == null)
            return null;
        var now = store.Snapshot();
        var differences = new List<string>();
        // The union also finds keys that only one side has, and the ordinal sort keeps the message
        // the same whatever order the dictionaries give.
        foreach (var key in _end.Keys.Union(now.Keys).Order(StringComparer.Ordinal))
        {
            var recorded = _end.TryGetValue(key, out var r) ? r : null;
            var played = now.TryGetValue(key, out var p) ? p : null;
            // Equals compares the boxed values by type and content, so the number 1 and the text
            // "1" differ, and a key missing on one side differs from any value on the other.
            if (!Equals(recorded, played))
                differences.Add($"{key} {played ?? "(none)"} (recorded {recorded ?? "(none)"})");
        }
        return differences.Count == 0 ? null : string.Join(", ", differences.Take(8)) + (differences.Count > 8 ? ", ..." : "");
    }

    /// <summary>
    /// Returns null when the text is accepted, else the first problem found; reading stops there.
    /// </summary>
    private string? Read(IReadOnlyList<string> lines)
    {
        // Only the first line is trimmed at its end. On later lines a trailing space yields an
        // extra empty word, which makes "frames " fail the check that it stands alone.
        if (lines.Count == 0 || lines[0].TrimEnd() != ReplayRecorder.FirstLine)
            return $"{Name} is not a replay of this game (its first line is not \"{ReplayRecorder.FirstLine}\")";
        var inFrames = false;
        var seed = false;
        // Position and held keys live outside the loop because a frame line writes only what
        // changed; later lines inherit the rest.
        Vector2? position = null;
        var held = Array.Empty<string>();
        for (var n = 1; n < lines.Count; n++)
        {
            var line = lines[n];
            if (line.Length == 0)
                continue;
            var words = line.Split(' ');
            string? problem;
            // The order of these tests is the state machine: after "end" nothing but saved values
            // gets through, "frames" is seen before the head is asked, and only then do the step
            // words count. The assignment inside the frames condition is intended and switches the
            // state.
            if (_end != null)
                problem = words[0] == "saved" ? Value(words, _end) : "after its end only saved values may follow";
            else if (words[0] == "frames")
                problem = (inFrames = true) && words.Length == 1 ? null : "the frames line stands alone";
            else if (!inFrames)
                problem = Head(words, ref seed);
            else
                problem = words[0] switch
                {
                    "f" => Frame(words, ref position, ref held),
                    "w" => Idle(words, position, held),
                    "pause" => words.Length == 2 && words[1] is "0" or "1" ? Set(() => _steps.Add(new Step(StepKind.Pause, 0, 0, null, null, null, words[1] == "1"))) : "a pause is 1 or 0",
                    "c" => words.Length == 2 && ReplayText.TryLong(words[1], out var ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
                        ? Set(() => _clock.Add(new DateTime(ticks, DateTimeKind.Local)))
                        : "a clock reading is a whole number of ticks",
                    "file" => FileLine(words),
                    "end" => Set(() => _end = new Dictionary<string, object>(StringComparer.Ordinal)),
                    _ => $"\"{words[0]}\" is not a step of a replay",
                };
            // The index starts at 0 and the message counts lines from 1, hence the added one.
            if (problem != null)
                return $"{Name}, line {n + 1}: {problem}";
        }
        // Seed and frames line are required, but a missing "end" is accepted: the recording then
        // stopped early and EndValues stays null.
        if (!seed)
            return $"{Name} has no seed line";
        if (!inFrames)
            return $"{Name} has no frames";
        return null;
    }

    /// <summary>
    /// Reads one line before "frames". The seed flag is separate from Seed because 0 is a valid
    /// seed and could not show that the line was missing.
    /// </summary>
    private string? Head(string[] words, ref bool seed)
    {
        switch (words[0])
        {
            case "seed":
                if (words.Length != 2 || !ReplayText.TryInt(words[1], out var s))
                    return "the seed is not a whole number";
                Seed = s;
                seed = true;
                return null;
            case "language":
                if (words.Length != 2)
                    return "the language line has no language";
                Language = ReplayText.ReadWord(words[1]) ?? "";
                return null;
            case "screen":
                return Screen(words);
            case "pref":
                return Value(words, _start);
            case "file":
                return FileLine(words);
            default:
                return Note(words);
        }
    }

    /// <summary>
    /// Runs the action at once and returns null for "no problem", so that a step with a side effect
    /// can be an arm of the switch expression in Read.
    /// </summary>
    private static string? Set(Action set)
    {
        set();
        return null;
    }

    private string? Screen(string[] words)
    {
        if (words.Length != 3 || !ReplayText.TryFloat(words[1], out var w) || !ReplayText.TryFloat(words[2], out var h) || w <= 0 || h <= 0)
            return "the screen line needs a width and a height";
        ScreenWidth = w;
        ScreenHeight = h;
        return null;
    }

    /// <summary>
    /// Serves both "pref" lines in the head and "saved" lines after the end. Lines are split at
    /// single spaces, so key and text must each be one encoded word. A repeated key keeps its last
    /// value.
    /// </summary>
    private static string? Value(string[] words, Dictionary<string, object> into)
    {
        if (words.Length != 4 || words[1] is not ("i" or "s"))
            return "a saved value is \"i KEY NUMBER\" or \"s KEY TEXT\"";
        var key = ReplayText.ReadWord(words[2]);
        if (string.IsNullOrEmpty(key))
            return "a saved value has no key";
        if (words[1] == "i")
        {
            if (!ReplayText.TryInt(words[3], out var i))
                return $"the saved value {key} is not a whole number";
            into[key] = i;
        }
        else
        {
            into[key] = ReplayText.ReadWord(words[3]) ?? "";
        }
        return null;
    }

    /// <summary>
    /// Accepted both in the head and between the steps. The hash is kept exactly as written, so
    /// that Misfit can compare it with the missing mark and with a fresh hash.
    /// </summary>
    private string? FileLine(string[] words)
    {
        if (words.Length != 3 || ReplayText.ReadWord(words[1]) is not { Length: > 0 } path)
            return "a file line is \"file PATH HASH\"";
        _files.Add((path, words[2]));
        return null;
    }

    /// <summary>
    /// Takes any head line of two words whose first word Head does not know, so a new kind of note
    /// needs no change here.
    /// </summary>
    private string? Note(string[] words)
    {
        if (words.Length != 2)
            return $"\"{words[0]}\" is not a line of a replay's head";
        _notes.Add(new(ReplayText.ReadWord(words[0]) ?? words[0], ReplayText.ReadWord(words[1]) ?? ""));
        return null;
    }

    /// <summary>
    /// Unpacks runs of equal frames: "w T*3 T" adds two steps, with counts 3 and 1, and raises
    /// FrameCount by 4. Each step gets the position and held keys in force at this point, which the
    /// line itself cannot change.
    /// </summary>
    private string? Idle(string[] words, Vector2? position, string[] held)
    {
        if (words.Length < 2)
            return "frames without input are \"w TIMESTEP*COUNT ...\"";
        for (var i = 1; i < words.Length; i++)
        {
            var token = words[i].AsSpan();
            var star = token.IndexOf('*');
            // Stays 1 when the token has no star; a written count below 1 is refused, so an idle
            // step always plays at least one frame.
            var count = 1;
            if (!ReplayText.TryFloat(star < 0 ? token : token[..star], out var dt) || dt < 0
                || (star >= 0 && (!ReplayText.TryInt(token[(star + 1)..], out count) || count < 1)))
                return $"\"{words[i]}\" is not a time step with its count of frames";
            _steps.Add(new Step(StepKind.Idle, dt, count, null, position, held, false));
            FrameCount += count;
        }
        return null;
    }

    private string? Frame(string[] words, ref Vector2? position, ref string[] held)
    {
        if (words.Length < 2 || !ReplayText.TryFloat(words[1], out var dt) || dt < 0)
            return "a frame is \"f TIMESTEP INPUT...\"";
        var input = new FrameInput();
        for (var i = 2; i < words.Length; i++)
        {
            var token = words[i].AsSpan();
            // Two spaces in a row give an empty word, which has no first letter to switch on.
            if (token.Length == 0)
                continue;
            var rest = token[1..];
            switch (token[0])
            {
                // The guard makes "d" and "u" match only when they stand alone; with anything
                // after them they fall to the default and are refused.
                case 'd' when rest.IsEmpty:
                    input.PointerDown = true;
                    break;
                case 'u' when rest.IsEmpty:
                    input.PointerUp = true;
                    break;
                case 'x':
                    if (rest is "-")
                    {
                        // "x-" takes the position away, and it stays null for later lines until
                        // another x token sets it.
                        position = null;
                        break;
                    }
                    var comma = rest.IndexOf(',');
                    if (comma < 0 || !ReplayText.TryFloat(rest[..comma], out var x) || !ReplayText.TryFloat(rest[(comma + 1)..], out var y))
                        return $"\"{words[i]}\" is not a pointer position";
                    position = new Vector2(x, y);
                    break;
                case 'k':
                    if (ReplayText.ReadWord(rest) is not { Length: > 0 } key)
                        return $"\"{words[i]}\" is not a key";
                    input.KeysDown.Add(key);
                    break;
                case 'h':
                    var names = new List<string>();
                    // A bare "h" leaves no parts and so gives an empty list, which is how a line
                    // says that no key is held any more.
                    foreach (var part in rest.ToString().Split(',', StringSplitOptions.RemoveEmptyEntries))
                        names.Add(ReplayText.ReadWord(part) ?? "");
                    // Replaces the array and never edits it, because earlier steps still refer to
                    // the old one.
                    held = names.ToArray();
                    break;
                case 's':
                    // The invariant culture makes the point the decimal mark whatever the
                    // machine's language.
                    if (!float.TryParse(rest, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var wheel))
                        return $"\"{words[i]}\" is not a turn of the wheel";
                    input.Wheel = wheel;
                    break;
                case 't':
                    input.TypedText = ReplayText.ReadWord(rest) ?? "";
                    break;
                default:
                    return $"\"{words[i]}\" is not an input of a frame";
            }
        }
        // Set after all tokens are read, so their order does not matter. A line with only "u"
        // releases the pointer at the position an earlier line gave.
        input.PointerPosition = position;
        input.KeysHeld.AddRange(held);
        _steps.Add(new Step(StepKind.Frame, dt, 1, input, position, held, false));
        FrameCount++;
        return null;
    }
}
