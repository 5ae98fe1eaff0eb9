/*
 * Checks which data folder is chosen on each system and what is created there. Locate takes the
 * option, the system, a variable lookup and the home folder as arguments, so the Linux, Windows
 * and macOS rules can be tested on any machine without changing its environment. Resolve works on
 * the real disk, so its test stays inside a PrefsFolder.
 */
using ReefBounce.Platform;
using static ReefBounce.Platform.DataFolder;

namespace ReefBounce.Platform.Tests;

public class DataFolderTests
{
    // Absolute on whichever system runs the tests.
    private static readonly string Top = Path.GetPathRoot(Path.GetTempPath())!;
    private static readonly string Home = Path.Combine(Top, "home", "mori");

    public static TheoryData<string, string?, string, string> Cases => new()
    {
        // case, XDG_DATA_HOME or APPDATA, os, expected folder under Top
        { "linux, XDG set", Path.Combine(Top, "xdg"), "Linux", Path.Combine(Top, "xdg", "ReefBounce") },
        { "linux, XDG unset", null, "Linux", Path.Combine(Home, ".local", "share", "ReefBounce") },
        { "linux, XDG empty", "", "Linux", Path.Combine(Home, ".local", "share", "ReefBounce") },
        { "linux, XDG relative is ignored", "relative/data", "Linux", Path.Combine(Home, ".local", "share", "ReefBounce") },
        { "windows, APPDATA", Path.Combine(Top, "Users", "mori", "AppData", "Roaming"), "Windows", Path.Combine(Top, "Users", "mori", "AppData", "Roaming", "ReefBounce") },
        { "mac ignores XDG", Path.Combine(Top, "xdg"), "MacOS", Path.Combine(Home, "Library", "Application Support", "ReefBounce") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_folder_follows_the_habits_of_each_system(string name, string? variable, string os, string expected)
    {
        _ = name;
        var family = Enum.Parse<OsFamily>(os);
        // Answers only to the one variable name the system may use and gives null for others. On
        // macOS it still offers XDG_DATA_HOME, so that row proves the value is ignored and not
        // merely absent.
        string? Environment(string key) => key == (family == OsFamily.Windows ? "APPDATA" : "XDG_DATA_HOME") ? variable : null;

        Assert.Equal(expected, Locate(null, family, Environment, Home));
    }

    [Fact]
    public void The_data_dir_option_wins_and_a_relative_one_is_taken_from_the_current_folder()
    {
        // Every variable has a usable answer here, so a result equal to the option shows that the
        // option took precedence.
        string? Environment(string key) => Path.Combine(Top, "xdg");
        var given = Path.Combine(Top, "games", "reef");

        foreach (var os in Enum.GetValues<OsFamily>())
        {
            Assert.Equal(given, Locate(given, os, Environment, Home));
            Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), Locate("saves", os, Environment, Home));
        }
    }

    [Fact]
    public void Without_a_home_or_an_option_there_is_no_folder_to_guess()
    {
        // An empty home and a relative one both count as no home, and the failure is an
        // IOException, not a path relative to wherever the game was started.
        Assert.Throws<IOException>(() => Locate(null, OsFamily.Linux, _ => null, ""));
        Assert.Throws<IOException>(() => Locate(null, OsFamily.MacOS, _ => null, "not/absolute"));
    }

    [Fact]
    public void Resolve_creates_the_missing_folder_and_names_the_files_in_it()
    {
        using var parent = new PrefsFolder();
        // Two levels are missing, so creating only the last one would fail.
        var target = Path.Combine(parent.Root, "deep", "er");

        var folder = Resolve(target);

        Assert.Equal(target, folder);
        Assert.True(Directory.Exists(folder));
        Assert.Equal(Path.Combine(folder, "prefs.json"), PreferencesPath(folder));
        Assert.Equal(Path.Combine(folder, "reefbounce.log"), LogPath(folder));
        Assert.Equal(folder, Resolve(target)); // already there is fine
    }
}
