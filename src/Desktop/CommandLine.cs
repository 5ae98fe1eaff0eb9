using System.Globalization;

namespace ReefBounce.Desktop;

/// <summary>The program's command-line flags.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: ReefBounce [options]

          --data-dir DIR   keep the saved game and the log in DIR
                           (default: $XDG_DATA_HOME/ReefBounce or ~/.local/share/ReefBounce)
          --lang ja|en     play in Japanese or English (default: the system language)
          --seed N         seed the random numbers (repeatable runs)
          --frames N       run N frames and exit
          --verbose        also log the per-frame debug lines
          --help           show this text
        """;

    public string? DataDir { get; private set; }
    public string? Language { get; private set; }
    public int? Seed { get; private set; }
    public int? Frames { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Reads the flags; a flag that is unknown or lacks its value is an error with a message.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count)
                    return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    result.Help = true;
                    break;
                case "--verbose":
                    result.Verbose = true;
                    break;
                case "--data-dir":
                    result.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(result.DataDir))
                        error = "--data-dir needs a folder";
                    break;
                case "--lang":
                    var lang = Value();
                    if (lang is "ja" or "en")
                        result.Language = lang;
                    else
                        error = $"--lang takes ja or en, not \"{lang}\"";
                    break;
                case "--seed":
                    if (int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        result.Seed = seed;
                    else
                        error = "--seed needs a whole number";
                    break;
                case "--frames":
                    if (int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames >= 0)
                        result.Frames = frames;
                    else
                        error = "--frames needs a whole number of frames, 0 or more";
                    break;
                default:
                    error = $"unknown option \"{arg}\"";
                    break;
            }
            if (error != null)
                return result;
        }
        return result;
    }

    /// <summary>The language tag the run reports as the system language, or null for the real one.</summary>
    public string? SystemLanguageTag => Language switch
    {
        "ja" => "ja-JP",
        "en" => "en-US",
        _ => null,
    };
}
