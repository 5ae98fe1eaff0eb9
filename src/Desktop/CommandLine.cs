/*
 * Turns the argument list into one options object that the rest of the desktop program reads, or
 * into a message saying what is wrong. Parse walks the arguments once, checks each value as it is
 * read and stops at the first error; TryInt and TryWindowSize do the number work, and DevSwitches
 * collects the --switch names. Only when every flag has been read does Conflicts look for
 * combinations that cannot run together. Nullable properties keep "not given" apart from a given
 * value, which both Conflicts and FramesToRun rely on. The error must be checked before the
 * returned object is used, since that object is handed back even after a failure.
 */
using ReefBounce.Game;
using System.Globalization;

namespace ReefBounce.Desktop;

/// <summary>The program's command-line flags.</summary>
public sealed class CommandLine
{
    /// <summary>The window's size when no --window is given (portrait, half of the canvas).</summary>
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>The smallest window the game can be shrunk to (and the smallest --window it takes).</summary>
    public const int MinWindowWidth = 240;
    /// <summary>
    /// Both minimums are inclusive and belong to their own side, so 240x320 passes while 320x240
    /// fails on its height.
    /// </summary>
    public const int MinWindowHeight = 320;

    /// <summary>The largest --window it takes, in either direction.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Frames a headless run makes when --frames is not given.</summary>
    public const int DefaultHeadlessFrames = 60;

    /// <summary>Frames a --screenshot run makes when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 120;

    /// <summary>
    /// This raw string is not interpolated: 540x960, 240x320, 120 and 60 are typed in by hand and
    /// must be changed along with the constants above. The indentation up to the closing quotes is
    /// stripped, so moving those quotes shifts the printed text.
    /// </summary>
    public const string Usage = """
        Usage: ReefBounce [options]

          --data-dir DIR       keep the saved game and the log in DIR
                               (default: $XDG_DATA_HOME/ReefBounce or ~/.local/share/ReefBounce)
          --lang ja|en         play in Japanese or English (default: the system language)
          --seed N             seed the random numbers (repeatable runs)
          --window WxH         the window's size in pixels (default 540x960, at least 240x320)
          --frames N           run N frames and exit
          --screenshot FILE    save a PNG of the window after the last frame and exit
                               (with --frames N; 120 frames when it is not given)
          --bench-frames N     run N frames as fast as they go, then print the mean and
                               99th percentile of the update and the draw time
          --autoplay N         tap the creature at frame N (scripted launches, screenshots)
          --scene NAME         start in the named scene (StarRoulette, ProgressResult, ItemCollection, ...),
                               set up as when play leads there; an unknown name lists the scenes
          --headless           no window, no sound: run --frames frames (default 60) and
                               print a summary
          --check-image FILE   say whether a PNG shows a picture (not blank, not one colour);
                               exit 0 if it does, 1 if not
          --render-icons DIR   draw the five skins' icons (Player_1.png ... Player_5.png)
                               into DIR and exit (needs a display; xvfb-run works)
          --switch NAME[=N]    turn on a dormant feature for this run (repeatable): game-skip,
                               failed-skip, one-more, no-skins, video-recording, reward-coins=N,
                               clear-mode=bonus|review (clears offer the bonus or the review prompt),
                               debug (the debug panel in the skin collection), collection-gacha
                               (the free repeat draw there), skins=N (a test catalogue of N skins)
          --record FILE        write a replay of this run to FILE (the log says where it is)
          --record-runs        write a replay of every run into the data folder's replays/
                               (the newest 10 are kept)
          --replay FILE        play a replay again, in the window or with --headless, from the
                               saved values it was recorded with (your own save is not touched)
          --msaa auto|on|off   4x multisampled edges (default auto: on with a graphics card, off on a
                               software renderer, where it costs more than the rest of the frame)
          --bench-floor        draw the library's floor (one lit cube, one line of text) in the same
                               window instead of the game; with --bench-frames, the baseline to compare
          --verbose            also log the per-frame debug lines
          --help               show this text

        Keys: Space takes and lets go of the creature, Left/Right (A/D) slide it; M turns the sound off/on;
        F11 or Alt+Enter toggle full screen; Esc or closing the window saves and quits. A gamepad's main
        button is Space, its pad and left stick the arrows.
        """;

    public string? DataDir { get; private set; }
    /// <summary>
    /// Holds "ja", "en" or null, nothing else, because Parse rejects other values;
    /// SystemLanguageTag turns it into a full tag.
    /// </summary>
    public string? Language { get; private set; }
    /// <summary>
    /// Null means no seed was given, which differs from a seed of 0; negative seeds are accepted
    /// too.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// Null lets FramesToRun fall back to a default, while 0 is a real request for no frames.
    /// </summary>
    public int? Frames { get; private set; }
    public bool Verbose { get; private set; }

    /// <summary>Draw with 4x multisampling (--msaa on), without (off), or null: on for a graphics card, off for a software renderer.</summary>
    public bool? Msaa { get; private set; }

    /// <summary>--bench-floor: draw the library's floor (one lit cube, one line of text) in place of the game.</summary>
    public bool Floor { get; private set; }
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Set together with WindowHeight or not at all, so testing one of the two for null is enough.
    /// </summary>
    public int? WindowWidth { get; private set; }
    public int? WindowHeight { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// At least 1 when set. A non-null value also serves as the benchmark mode's on switch:
    /// FloorHost then lifts the frame rate limit and prints the timings.
    /// </summary>
    public int? BenchFrames { get; private set; }
    public int? AutoplayFrame { get; private set; }
    public string? CheckImage { get; private set; }

    /// <summary>The file --record writes this run's replay to.</summary>
    public string? Record { get; private set; }

    /// <summary>--record-runs: every run's replay goes into the data folder.</summary>
    public bool RecordRuns { get; private set; }

    /// <summary>The replay --replay plays.</summary>
    public string? Replay { get; private set; }

    /// <summary>The developer switches given with --switch.</summary>
    public DevSwitches Switches { get; } = new();

    /// <summary>The scene --scene starts in, or null for the play scene.</summary>
    public string? Scene { get; private set; }

    /// <summary>The folder --render-icons draws the skins' icons into, or null.</summary>
    public string? RenderIcons { get; private set; }

    /// <summary>The frames the run makes before it ends by itself, or null for an interactive run.</summary>
    public int? FramesToRun => BenchFrames ?? Frames ?? (Screenshot != null ? DefaultScreenshotFrames : Headless && Replay == null ? DefaultHeadlessFrames : null);

    /// <summary>Reads the flags; a flag that is unknown, lacks its value or has a bad one is an error with a message.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        // Testing the error here makes the first problem end the loop, so its message is not
        // overwritten by a later one. The index also moves inside the body when a flag takes a
        // value: for "--seed 5 --verbose", Value steps from 0 to 1 and the loop goes on at 2.
        for (var i = 0; i < args.Count && error == null; i++)
        {
            var arg = args[i];
            // Takes the next argument whatever it looks like, which is what lets "--seed -5"
            // through. At the end of the list it returns null and leaves the index alone, so each
            // flag that calls it has to turn null into an error.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--help" or "-h":
                    // Only noted, and reading goes on: "--help --bogus" gives back both Help and
                    // an error.
                    result.Help = true;
                    break;
                case "--msaa":
                    var msaa = Value();
                    // "auto" is stored as null, the same as leaving the flag out, so "--msaa on
                    // --msaa auto" ends up at auto. A missing value matches none of the three
                    // words and lands in the error branch.
                    if (msaa is "on" or "off" or "auto")
                        result.Msaa = msaa == "auto" ? null : msaa == "on";
                    else
                        error = $"--msaa takes auto, on or off, not \"{msaa}\"";
                    break;
                case "--bench-floor":
                    result.Floor = true;
                    break;
                case "--verbose":
                    result.Verbose = true;
                    break;
                case "--headless":
                    result.Headless = true;
                    break;
                case "--data-dir":
                    // Stored before it is checked, so after an error the property can hold null or
                    // blank text; the same goes for the other flags that assign Value directly.
                    result.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(result.DataDir))
                        error = "--data-dir needs a folder";
                    break;
                case "--lang":
                    var lang = Value();
                    if (lang is "ja" or "en")
                        result.Language = lang;
                    else
                        error = lang == null ? "--lang needs ja or en" : $"--lang takes ja or en, not \"{lang}\"";
                    break;
                case "--seed":
                    if (TryInt(Value(), out var seed))
                        result.Seed = seed;
                    else
                        error = "--seed needs a whole number";
                    break;
                case "--frames":
                    // Zero is let through here because a run without frames is valid by itself;
                    // Conflicts refuses it when a screenshot is wanted.
                    if (TryInt(Value(), out var frames) && frames >= 0)
                        result.Frames = frames;
                    else
                        error = "--frames needs a whole number of frames, 0 or more";
                    break;
                case "--bench-frames":
                    if (TryInt(Value(), out var bench) && bench >= 1)
                        result.BenchFrames = bench;
                    else
                        error = "--bench-frames needs a whole number of frames, 1 or more";
                    break;
                case "--autoplay":
                    if (TryInt(Value(), out var at) && at >= 1)
                        result.AutoplayFrame = at;
                    else
                        error = "--autoplay needs the frame to tap at, 1 or more";
                    break;
                case "--window":
                    var size = Value();
                    // The sizes are copied only on success, since a failed read can leave numbers
                    // in w and h.
                    if (TryWindowSize(size, out var w, out var h, out var sizeError))
                    {
                        result.WindowWidth = w;
                        result.WindowHeight = h;
                    }
                    else
                    {
                        error = sizeError;
                    }
                    break;
                case "--screenshot":
                    var shot = Value();
                    // The blank test comes first because EndsWith cannot be called on null. The
                    // ending is compared without regard to case, so "shot.PNG" is accepted.
                    if (string.IsNullOrWhiteSpace(shot))
                        error = "--screenshot needs a file name ending in .png";
                    else if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        error = $"--screenshot writes PNG files: \"{shot}\" does not end in .png";
                    else
                        result.Screenshot = shot;
                    break;
                case "--check-image":
                    result.CheckImage = Value();
                    if (string.IsNullOrWhiteSpace(result.CheckImage))
                        error = "--check-image needs a PNG file";
                    break;
                case "--switch":
                    // Add returns null when it took the switch, so its result can serve as the
                    // error directly. Repeats add up here, whereas for flags with a single value
                    // the last one wins. Nothing in the game changes yet: the actions wait until
                    // Apply runs them.
                    error = result.Switches.Add(Value());
                    break;
                case "--record":
                    result.Record = Value();
                    if (string.IsNullOrWhiteSpace(result.Record))
                        error = "--record needs the file to write the replay to";
                    break;
                case "--record-runs":
                    result.RecordRuns = true;
                    break;
                case "--replay":
                    result.Replay = Value();
                    if (string.IsNullOrWhiteSpace(result.Replay))
                        error = "--replay needs a replay file";
                    break;
                case "--scene":
                    // Only a missing or blank name is caught here; whether such a scene exists is
                    // not checked at this point.
                    result.Scene = Value();
                    if (string.IsNullOrWhiteSpace(result.Scene))
                        error = "--scene needs the name of a scene";
                    break;
                case "--render-icons":
                    result.RenderIcons = Value();
                    if (string.IsNullOrWhiteSpace(result.RenderIcons))
                        error = "--render-icons needs a folder to write the icons into";
                    break;
                // Flags match exactly and by case, and there are no positional arguments, so
                // "--Seed" or a bare file name ends up here.
                default:
                    error = $"unknown option \"{arg}\"";
                    break;
            }
        }
        // Run after the loop so that the order of the flags does not matter, and skipped after an
        // error so that the earlier message stands.
        if (error == null)
            error = result.Conflicts();
        return result;
    }

    /// <summary>Flags that make no sense together.</summary>
    private string? Conflicts()
    {
        // The checks return at the first match, so their order decides which message is shown when
        // several apply.
        if (Headless)
        {
            if (Screenshot != null)
                return "--screenshot needs the window: leave out --headless";
            if (WindowWidth != null)
                return "--window has no effect with --headless";
            if (Floor)
                return "--bench-floor draws in the window: leave out --headless";
        }
        if (RenderIcons != null)
        {
            if (Headless)
                return "--render-icons draws with the window's graphics: leave out --headless";
            if (Screenshot != null || BenchFrames != null || Frames != null || AutoplayFrame != null)
                return "--render-icons draws the icons and exits: it runs no frames of the game";
        }
        // A replay supplies its own seed, language, switches, scene and input, so flags that would
        // compete with them are refused. In a window --frames may still cut a replay short;
        // headless it may not, and FramesToRun gives null there instead of the default of 60.
        if (Replay != null)
        {
            if (Record != null || RecordRuns)
                return "--replay plays a recorded run: it records nothing (leave out --record and --record-runs)";
            if (Seed != null || Language != null || Switches.Any || Scene != null)
                return "--replay brings the seed, the language, the switches and the first scene of the recorded run: leave out --seed, --lang, --switch and --scene";
            if (AutoplayFrame != null)
                return "--replay brings the recorded input: leave out --autoplay";
            if (Headless && Frames != null)
                return "--replay with --headless plays every recorded frame: leave out --frames";
            if (BenchFrames != null)
                return "--replay and --bench-frames do not go together";
        }
        if (Record != null && RecordRuns)
            return "--record names this run's replay file; --record-runs keeps every run's in the data folder: give one of them";
        // Null does not equal 0, so a screenshot without --frames passes and gets the default of
        // 120 frames.
        if (Screenshot != null && Frames == 0)
            return "--screenshot needs at least one frame (--frames 1 or more)";
        // FramesToRun prefers BenchFrames, so without this check --frames would be ignored
        // silently.
        if (BenchFrames != null && Frames != null)
            return "--bench-frames already says how many frames to run: leave out --frames";
        if (BenchFrames != null && Screenshot != null)
            return "--bench-frames and --screenshot do not go together";
        // Compares with the resolved length, defaults included: "--headless --autoplay 70" fails
        // because 70 is past 60, while a screenshot run accepts 100 out of 120. With no set end
        // the pattern does not match and every tap frame is allowed.
        if (AutoplayFrame is int tap && FramesToRun is int last && tap > last)
            return $"--autoplay {tap} comes after the run's last frame ({last})";
        return null;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, and no spaces, separators or decimals,
    /// whatever the system's locale. Null and numbers beyond the int range return false, so
    /// 3000000000 is reported rather than wrapped.
    /// </summary>
    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads "WxH" (an x or X between two whole numbers) within the window limits.</summary>
    public static bool TryWindowSize(string? text, out int width, out int height, out string? error)
    {
        width = height = 0;
        error = null;
        // "540x960" splits into two parts; "540" gives one and "1x2x3" three, and both fail the
        // length test, as does null. "540x" has two, but its empty second part does not parse.
        // Signs are not allowed either, so "-540x960" fails as malformed, not as too small.
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"--window takes WIDTHxHEIGHT in pixels, such as 540x960, not \"{text}\"";
            return false;
        }
        if (width < MinWindowWidth || height < MinWindowHeight)
        {
            error = $"--window {width}x{height} is too small: at least {MinWindowWidth}x{MinWindowHeight}";
            return false;
        }
        // The limit itself is allowed: 16384 passes and 16385 does not.
        if (width > MaxWindowSide || height > MaxWindowSide)
        {
            error = $"--window {width}x{height} is too large: at most {MaxWindowSide} in either direction";
            return false;
        }
        return true;
    }

    /// <summary>The language tag the run reports as the system language, or null for the real one.</summary>
    public string? SystemLanguageTag => Language switch
    {
        "ja" => "ja-JP",
        "en" => "en-US",
        _ => null,
    };
}
